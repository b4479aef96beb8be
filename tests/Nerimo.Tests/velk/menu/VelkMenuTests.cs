/*
 * Checks that menu controls and configuration entries stay in step in both directions, and that
 * menu buttons publish their command only after the required confirmation. The builders wire
 * entries, controls and controllers inside the bed's Build callback, so the references are set
 * before the controllers start. A test then changes an entry to see the control follow, or works
 * the control to see the entry change. AppConfig, VelkPopup and VelkLocalizationManager are
 * reached through static singletons, which outlive a test and therefore have to be cleared around
 * it.
 */
using System.Numerics;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Nerimo.Tests.Velk.Popups;
using Xunit;

namespace Nerimo.Tests.Velk.Menu;

public class VelkMenuTests : IDisposable
{
    private readonly VelkTestBed _bed = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this runs before every one
    /// and drops singletons left behind by tests of other classes.
    /// </summary>
    public VelkMenuTests()
    {
        AppConfig.Singleton = null;
        VelkPopup.Singleton = null;
        VelkLocalizationManager.Singleton = null;
    }

    public void Dispose()
    {
        _bed.Dispose();
        AppConfig.Singleton = null;
        VelkPopup.Singleton = null;
    }

    /// <summary>
    /// Adds an entry to the config object and names it. The id is the key under which the value is
    /// stored, so it has to be set within the Build callback, before stored values are matched to
    /// entries. Callers add AppConfig to the same object first.
    /// </summary>
    private static T Entry<T>(SceneObject config, string id) where T : AppConfigEntry, new()
    {
        var entry = config.AddComponent<T>();
        entry.Id = id;
        return entry;
    }

    private static SceneObject Config() => new("Config");

    [Fact]
    public void SwitchFollowsChangesFromElsewhereAfterItsOwnWrites()
    {
        AppConfigBooleanEntry music = null!;
        VelkToggleButton toggle = null!;
        _bed.Build(root =>
        {
            var config = Config();
            config.AddComponent<AppConfig>();
            music = Entry<AppConfigBooleanEntry>(config, "music");
            toggle = VelkTestBed.Toggle(root, "music", Vector2.Zero);
            var controller = new SceneObject("MusicEntry").AddComponent<VelkMenuEntryBooleanController>();
            controller.Toggle = toggle;
            controller.AppConfigBooleanEntry = music;
        });
        Assert.NotNull(toggle);
        Assert.False(toggle.IsDown);

        // The start applied the entry before listening; that write must not swallow this change.
        music.Value = true;
        Assert.True(toggle.IsDown);

        music.Value = false;
        Assert.False(toggle.IsDown);

        // A tap goes the other way: the toggle writes the entry, and the entry is saved to the
        // settings at once.
        _bed.Tap(toggle.ButtonUp.Found());
        Assert.True(music.Value);
        // The entry is saved as JSON inside a JSON string, so its quotes are escaped in the stored
        // text. The literal therefore looks for \"Value\":true with the backslashes included.
        Assert.Contains("\\\"Value\\\":true", StoredSettings.GetString("appConfig", ""));

        // The tap made the controller write the entry itself. A guard against echoing that write
        // must not still be set here, or this change would be lost.
        music.Value = false;
        Assert.False(toggle.IsDown);
    }

    [Fact]
    public void SwitchPairShowsTheValueOnTheMainToggleAndItsNegationOnTheOther()
    {
        AppConfigBooleanEntry? music = null;
        VelkToggleButton on = null!, off = null!;
        _bed.Build(root =>
        {
            var config = Config();
            config.AddComponent<AppConfig>();
            music = Entry<AppConfigBooleanEntry>(config, "music");
            on = VelkTestBed.Toggle(root, "on", new Vector2(-300, 0));
            off = VelkTestBed.Toggle(root, "off", new Vector2(300, 0));
            var controller = new SceneObject("Pair").AddComponent<VelkMenuEntryBooleanToggleGroupController>();
            controller.MainToggle = on;
            controller.OtherToggle = off;
            controller.AppConfigBooleanEntry = music;
        });
        // The entry has no stored value and starts as false, so the main toggle is up and the
        // other one, showing the negation, is down.
        Assert.False(on.IsDown);
        Assert.True(off.IsDown);

        Assert.NotNull(music);
        music.Value = true;
        Assert.True(on.IsDown);
        Assert.False(off.IsDown);

        // The other toggle alone writes nothing.
        off.Toggle(true, true);
        Assert.True(music.Value);
    }

    /// <summary>
    /// Builds a float entry with a 0 to 1 slider and an integer entry with a 0 to 10 slider, and
    /// returns all four for the test to use. The sliders sit 400 units apart and are 60 high, so a
    /// pointer aimed at one cannot hit the other.
    /// </summary>
    private (AppConfigFloatEntry Volume, AppConfigIntegerEntry Count, VelkSliderWithLabelsController FloatSlider, VelkSliderWithLabelsController IntSlider) BuildSliders()
    {
        AppConfigFloatEntry volume = null!;
        AppConfigIntegerEntry count = null!;
        VelkSliderWithLabelsController floatSlider = null!, intSlider = null!;
        _bed.Build(root =>
        {
            var config = Config();
            config.AddComponent<AppConfig>();
            volume = Entry<AppConfigFloatEntry>(config, "volume");
            // Nothing is stored for these ids, so the defaults are what the sliders show at the
            // start.
            volume.DefaultValue = 0.5f;
            count = Entry<AppConfigIntegerEntry>(config, "count");
            count.DefaultValue = 3;
            floatSlider = Slider(root, "Volume", new Vector2(0, 200), 0f, 1f, " %");
            intSlider = Slider(root, "Count", new Vector2(0, -200), 0f, 10f, "");
            var f = new SceneObject("VolumeEntry").AddComponent<VelkMenuEntryFloatController>();
            f.SliderWithLabels = floatSlider;
            f.AppConfigFloatEntry = volume;
            var i = new SceneObject("CountEntry").AddComponent<VelkMenuEntryInegerController>();
            i.SliderWithLabels = intSlider;
            i.AppConfigIntegerEntry = count;
        });
        return (volume, count, floatSlider, intSlider);
    }

    /// <summary>
    /// Creates a slider with its value label and controller. The slider itself starts with the
    /// range 0 to 1; the controller later replaces that with min and max. The label text is reached
    /// through a VelkText, because that is the type the controller writes to.
    /// </summary>
    private static VelkSliderWithLabelsController Slider(Transform root, string name, Vector2 position, float min, float max, string unit)
    {
        var slider = UiFactory.CreateSlider(root, name, 0f, 1f, 0f, UiAnchors.Center, position, new Vector2(1000, 60));
        // The release event must sit on the slider's own object, where the integer test fetches it
        // with GetComponent.
        slider.SceneObject.AddComponent<VelkSliderValueReleasedEvent>();
        var label = UiFactory.CreateLabel(root, name + " Value", "", 40, Color.White);
        var controller = new SceneObject(name + " Controller").AddComponent<VelkSliderWithLabelsController>();
        controller.Slider = slider;
        controller.ValueText = label.SceneObject.AddComponent<VelkText>();
        controller.MinValue = min;
        controller.MaxValue = max;
        controller.UnitString = unit;
        return controller;
    }

    private static string Label(VelkSliderWithLabelsController c) => c.ValueText.Found().TextComponent.Found().Text;

    [Fact]
    public void SlidersShowTheirEntriesAndFollowOutsideChanges()
    {
        var (volume, count, floatSlider, intSlider) = BuildSliders();
        Assert.Equal(0.5f, floatSlider.Value);
        // The unit is only appended. The value is not scaled to a percentage, so 0.5 reads "0.50
        // %" and not "50 %".
        Assert.Equal("0.50 %", Label(floatSlider));
        Assert.Equal(3f, intSlider.Value);
        Assert.Equal("3", Label(intSlider));
        // The factory was not asked for whole steps; the integer controller has to switch them on
        // for its slider.
        Assert.True(intSlider.Slider.Found().WholeNumbers);

        volume.Value = 0.25f;
        count.Value = 7;
        Assert.Equal("0.25 %", Label(floatSlider));
        Assert.Equal("7", Label(intSlider));
    }

    [Fact]
    public void ReleasingTheFloatSliderWritesItsValueAndLaterChangesStillArrive()
    {
        var (volume, _, floatSlider, _) = BuildSliders();
        var rect = (RectTransform)floatSlider.Slider.Found().Transform;
        var screen = rect.ScreenRect;
        // Aims at three quarters of the width and half the height. With a range of 0 to 1 that
        // gives about 0.75, and the assertion allows 0.05 either way because the usable track need
        // not fill the rectangle exactly.
        var at = new Vector2(screen.X + screen.Width * 0.75f, screen.Y + screen.Height * 0.5f);
        _bed.Host.PointerMove(at);
        _bed.Host.PointerDown(at);
        _bed.Host.PointerUp(at);
        _bed.Host.RunFrame();

        Assert.InRange(volume.Value, 0.7f, 0.8f);
        // Exact equality is intended: the float entry takes the slider's value without rounding.
        Assert.Equal(floatSlider.Value, volume.Value);
        Assert.True(Log.Contains(LogLevel.Info, "Value Released"));

        // The release wrote the entry from the slider. A later outside change must still reach the
        // slider afterwards.
        volume.Value = 0.1f;
        Assert.Equal(0.1f, floatSlider.Value);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4. Rounding halves up would
    /// give 3 for the first case, and cutting off the fraction would give 3 for the second.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(4.4f, 4)]
    public void ReleasingTheIntegerSliderRoundsHalvesToEven(float sliderValue, int stored)
    {
        var (_, count, _, intSlider) = BuildSliders();
        intSlider.Slider.Found().WholeNumbers = false;   // only then can the slider sit between whole numbers
        intSlider.Value = sliderValue;

        // Calls the release handler directly, so the value set above is not moved by a pointer
        // position. The event data is null, which means the handler must not read it.
        intSlider.Slider.Found().GetComponent<VelkSliderValueReleasedEvent>().Found().OnPointerUp(null!);

        Assert.Equal(stored, count.Value);
    }

    /// <summary>
    /// Fractions get two fixed decimals, so 0.5 keeps its trailing zero and a third becomes "0.33".
    /// With whole numbers the halves round to even here too, so the label for 2.5 says "2", the
    /// same number the entry would store.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, "0.50")]
    [InlineData(1f / 3f, false, "0.33")]
    [InlineData(3f, true, "3")]
    [InlineData(2.5f, true, "2")]
    public void ValueLabelFormats(float value, bool wholeNumbers, string expected)
    {
        Assert.Equal(expected, VelkSliderWithLabelsController.FormatValue(value, wholeNumbers));
    }

    [Fact]
    public void MissingSliderIsReportedAndTheStartValueIsClampedIntoTheRange()
    {
        VelkSliderWithLabelsController clamped = null!;
        _bed.Build(root =>
        {
            // This controller has no slider. It must log the error and let the rest of the scene
            // start, which the assertions on the second slider depend on.
            new SceneObject("Entry").AddComponent<VelkMenuEntryFloatController>();
            clamped = Slider(root, "Clamped", Vector2.Zero, 2f, 8f, "");
            // 12 lies above the range 2 to 8 and ends up as 8. The new limits must be in force
            // when the start value is applied, since the factory's range would have capped it at
            // 1.
            clamped.StartValue = 12f;
        });
        Assert.True(Log.Contains(LogLevel.Error, "Kein Slider zugewiesen"));
        Assert.NotNull(clamped);
        Assert.Equal(8f, clamped.Value);
        Assert.Equal(2f, clamped.Slider.Found().MinValue);
    }

    [Fact]
    public void ToggleGroupSelectsTheStoredTextAndWritesTheChosenMember()
    {
        // Stored settings have to be in place before the scene is built, because the configuration
        // is read at start. The entry's value is a JSON string within the outer JSON, hence the
        // doubled escaping.
        _bed.Host.Settings.SetString("appConfig",
            "{\"Values\":[{\"Id\":\"language\",\"JsonValue\":\"{\\\"Value\\\":\\\"German\\\"}\"}]}");
        AppConfigStringEntry? language = null;
        VelkToggleButton german = null!, english = null!;
        _bed.Build(root =>
        {
            var config = Config();
            config.AddComponent<AppConfig>();
            language = Entry<AppConfigStringEntry>(config, "language");
            // Differs from the stored value on purpose: if loading failed, English would be
            // selected and the first assertions would catch it.
            language.DefaultValue = "English";
            var groupRoot = UiFactory.CreateStretched(root, "Languages");
            var group = groupRoot.SceneObject.AddComponent<VelkToggleButtonGroup>();
            group.Behaviour = VelkToggleButtonGroup.BehaviourEnum.Togglelist;
            // The string given to the toggle is what gets compared with the entry's text and what
            // is written back on a tap, so both names must match the stored spelling.
            german = VelkTestBed.Toggle(groupRoot, "German", new Vector2(-300, 0));
            english = VelkTestBed.Toggle(groupRoot, "English", new Vector2(300, 0));
            var controller = new SceneObject("LanguageEntry").AddComponent<VelkMenuEntryToggleGroupController>();
            controller.ToggleGroup = group;
            controller.AppConfigEntry = language;
        });
        Assert.True(german.IsDown);
        Assert.False(english.IsDown);
        Assert.NotNull(language);
        Assert.Equal("German", language.Value);

        // A tap has to do three things: press the new member, release the old one and store the
        // new name.
        _bed.Tap(english.ButtonUp.Found());
        Assert.True(english.IsDown);
        Assert.False(german.IsDown);
        Assert.Equal("English", language.Value);
    }

    /// <summary>
    /// Builds a menu with two buttons and a popup. The first button lies under an object carrying
    /// an entry controller of the given type, while the second hangs directly under the menu and so
    /// has no controller to say how it should be confirmed.
    /// </summary>
    private (VelkGameMenu Menu, VelkPopup Popup, VelkButton Button, VelkButton Plain) BuildMenu(ButtonMsgTypeEnum type)
    {
        VelkGameMenu menu = null!;
        VelkPopup popup = null!;
        VelkButton button = null!, plain = null!;
        _bed.Build(root =>
        {
            var menuRoot = UiFactory.CreateStretched(root, "Menu");
            menu = menuRoot.SceneObject.AddComponent<VelkGameMenu>();
            var entryRoot = UiFactory.CreateRect(menuRoot, "QuitEntry", UiAnchors.Center, new Vector2(0, 300), new Vector2(200, 100));
            var entry = entryRoot.SceneObject.AddComponent<VelkMenuEntryButtonController>();
            entry.ButtonMsgType = type;
            entry.MsgLocaKey = "Wirklich beenden?";
            entry.MsgOkButtonLocaKey = "Ja";
            entry.MsgCancelLocaKey = "Nein";
            button = VelkTestBed.Button(entryRoot, "Quit", "quit", Vector2.Zero);
            plain = VelkTestBed.Button(menuRoot, "Plain", "plain", new Vector2(0, -300));
            popup = PopupScene.Build(root);
        });
        return (menu, popup, button, plain);
    }

    /// <summary>
    /// None publishes at once and opens no popup. OkCancel publishes on ok and drops the command on
    /// cancel. Ok has a single button, so its only answer publishes.
    /// </summary>
    [Theory]
    [InlineData(ButtonMsgTypeEnum.None, null, "quit")]
    [InlineData(ButtonMsgTypeEnum.OkCancel, "cancel", "")]
    [InlineData(ButtonMsgTypeEnum.OkCancel, "ok", "quit")]
    [InlineData(ButtonMsgTypeEnum.Ok, "confirm", "quit")]
    public void MenuCommandsArePublishedAfterTheirConfirmation(ButtonMsgTypeEnum type, string? answer, string expected)
    {
        var (menu, popup, button, _) = BuildMenu(type);
        var fired = new List<string>();
        menu.OnClicked.Add(fired.Add);

        _bed.Tap(button);
        if (answer == null)
        {
            Assert.Equal("quit", string.Join(",", fired));
            return;
        }
        // The tap alone must not publish anything; the command waits for the popup's answer.
        Assert.Empty(fired);
        // The message appears in the label of the panel that fits the type. The key has no
        // translation here and is shown as it is.
        Assert.Equal("Wirklich beenden?", (type == ButtonMsgTypeEnum.Ok ? popup.SingleButtonsLabel : popup.TwoButtonsLabel).Found().Text);
        _bed.Tap((answer switch { "ok" => popup.OkButton, "cancel" => popup.CancelButton, _ => popup.ConfirmButton }).Found());
        Assert.Equal(expected, string.Join(",", fired));
    }

    [Fact]
    public void ButtonsWithoutAnEntryControllerOrWithoutAPopupPublishNothing()
    {
        var (menu, popup, _, plain) = BuildMenu(ButtonMsgTypeEnum.OkCancel);
        var fired = new List<string>();
        menu.OnClicked.Add(fired.Add);

        _bed.Tap(plain);
        Assert.Empty(fired);

        // Opens the confirmation and leaves it unanswered, so nothing may be published yet.
        menu.ButtonClicked("quit");
        Assert.True(popup.TwoButtonsPanel.Found().ActiveSelf);
        // The menu looks the popup up through the singleton on each click. Without one it cannot
        // ask, so it logs an error and withholds the command instead of publishing it unconfirmed.
        VelkPopup.Singleton = null;
        menu.ButtonClicked("quit");
        Assert.True(Log.Contains(LogLevel.Error, "VelkGameMenu: no popup to confirm quit"));
        Assert.Empty(fired);
    }
}
