/*
 * Checks how a group coordinates its toggle buttons: exclusive selection in a Togglelist,
 * independent members in a Checklist, and control by command, index or member, as well as a
 * separate checklist component. Most tests use Fixture, which places members a, b and c under one
 * group and records member and group events in the shared Seen list, so that their order can be
 * asserted. User clicks go through Tap, which also runs the frame that dispatches them, while
 * calls on the group are checked without a frame in between.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk;

public class VelkToggleButtonGroupTests
{
    /// <summary>
    /// Owns its bed, so a test disposes the fixture alone. Members are recorded from before the
    /// first frame, yet Seen is still empty when a test begins: setting A down at the start fires
    /// no toggled event.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly VelkTestBed Bed = new();
        public VelkToggleButtonGroup Group = null!;
        public VelkToggleButton A = null!, B = null!, C = null!;
        public readonly List<string> Seen = new();

        public Fixture(VelkToggleButtonGroup.BehaviourEnum behaviour, bool aDown)
        {
            Bed.Build(root =>
            {
                var g = UiFactory.CreateStretched(root, "Group");
                Group = g.SceneObject.AddComponent<VelkToggleButtonGroup>();
                Group.Behaviour = behaviour;
                A = VelkTestBed.Toggle(g, "a", new Vector2(-400, 0));
                B = VelkTestBed.Toggle(g, "b", Vector2.Zero);
                C = VelkTestBed.Toggle(g, "c", new Vector2(400, 0));
                if (aDown) A.StartAction = VelkToggleButton.StartActionEnum.SetDown;
                // Subscribed before the group starts, so these come before the group's relays.
                foreach (var member in new[] { A, B, C })
                {
                    member.OnClicked.Add((c, d) => Seen.Add(c + " clicked " + d));
                    member.OnToggled.Add((c, d) => Seen.Add(c + " toggled " + d));
                }
            });
            // Build has already run the first frame here, so the group's own events are recorded
            // from after the start only.
            Group.OnClicked.Add((c, d) => Seen.Add("group clicked " + c + " " + d));
            Group.OnClickedExt.Add((c, d, m) => Seen.Add("group ext " + m.ActionCommand + " " + d));
            Group.OnToggled.Add(m => Seen.Add("group toggled " + m.ActionCommand));
        }

        /// <summary>
        /// The case of a letter is the state: "aBc" means that B is down and the other two are up.
        /// </summary>
        public string States => (A.IsDown ? "A" : "a") + (B.IsDown ? "B" : "b") + (C.IsDown ? "C" : "c");

        public void Dispose() => Bed.Dispose();
    }

    [Fact]
    public void InAToggleListAClickOnAnotherMemberSetsTheDownOneUpInTheDocumentedOrder()
    {
        using var f = new Fixture(VelkToggleButtonGroup.BehaviourEnum.Togglelist, aDown: true);
        Assert.Equal("Abc", f.States);

        // The member's own click listener runs first. The group then sets a up before it publishes
        // the click, and b's toggled event comes last, so a listener on the group's click finds
        // the old selection already cleared.
        f.Bed.Tap(f.B.ButtonUp.Found());

        Assert.Equal("aBc", f.States);
        Assert.Equal(new[]
        {
            "b clicked True",
            "a toggled False", "group toggled a",
            "group clicked b True", "group ext b True",
            "b toggled True", "group toggled b",
        }, f.Seen);
    }

    [Fact]
    public void InAToggleListClickingTheDownMemberKeepsItDownButReportsUp()
    {
        using var f = new Fixture(VelkToggleButtonGroup.BehaviourEnum.Togglelist, aDown: true);

        // The click reports False for a although a ends up down. In this mode the flag passed to a
        // click listener is therefore not the final state.
        f.Bed.Tap(f.A.ButtonDown.Found());

        Assert.Equal("Abc", f.States);
        Assert.Contains("group clicked a False", f.Seen);
    }

    [Fact]
    public void InAChecklistMembersToggleIndependently()
    {
        using var f = new Fixture(VelkToggleButtonGroup.BehaviourEnum.Checklist, aDown: true);

        // Each tap changes one member and leaves the rest alone: Abc, then ABc, then aBc.
        f.Bed.Tap(f.B.ButtonUp.Found());
        f.Bed.Tap(f.A.ButtonDown.Found());

        Assert.Equal("aBc", f.States);
        Assert.Equal(new[] { "group clicked b True", "group clicked a False" }, f.Seen.FindAll(s => s.StartsWith("group clicked")));
    }

    /// <summary>
    /// Each row starts from Abc. A false result goes with unchanged states: for the unknown command
    /// x, and for setting b up in a Togglelist. A Checklist lets its only down member go up, which
    /// leaves abc.
    /// </summary>
    [Theory]
    [InlineData(VelkToggleButtonGroup.BehaviourEnum.Togglelist, "b", false, false, "Abc")]
    [InlineData(VelkToggleButtonGroup.BehaviourEnum.Checklist, "a", false, true, "abc")]
    [InlineData(VelkToggleButtonGroup.BehaviourEnum.Togglelist, "c", true, true, "abC")]
    [InlineData(VelkToggleButtonGroup.BehaviourEnum.Checklist, "c", true, true, "abC")] // sets the others up in either mode
    [InlineData(VelkToggleButtonGroup.BehaviourEnum.Checklist, "x", true, false, "Abc")]
    public void ToggleByCommand(VelkToggleButtonGroup.BehaviourEnum behaviour, string command, bool down, bool expectedResult, string expectedStates)
    {
        using var f = new Fixture(behaviour, aDown: true);
        Assert.Equal(expectedResult, f.Group.Toggle(command, down));
        Assert.Equal(expectedStates, f.States);
    }

    [Fact]
    public void SelectByMemberCommandAndIndex()
    {
        using var f = new Fixture(VelkToggleButtonGroup.BehaviourEnum.Togglelist, aDown: true);

        f.Group.Select("a");
        Assert.Equal(new[] { "a toggled True", "group toggled a" }, f.Seen); // fires again without a change
        // Select returns the group, so calls can be chained. Index 2 picks c; 7 and -1 lie outside
        // 0 to 2 and "nope" matches no member, and these leave the selection as it is without
        // throwing.
        f.Group.Select(2).Select(7).Select(-1).Select("nope");
        Assert.Equal("abC", f.States);
        f.Group.Select(f.B);
        Assert.Equal("aBc", f.States);
    }

    [Fact]
    public void ToggleAllButOnlyTouchesDownMembersUnlessNoCommandIsGiven()
    {
        using var f = new Fixture(VelkToggleButtonGroup.BehaviourEnum.Checklist, aDown: true);
        // Sets b down silently, so that Seen stays empty for the comparison below.
        f.B.Toggle(true, false);

        // b is excepted and c, being up, is left up even though the call asks for down. Only a is
        // reached, and it fires although it was down already.
        f.Group.ToggleAllBut("b", true);
        Assert.Equal("ABc", f.States);
        Assert.Equal(new[] { "a toggled True", "group toggled a" }, f.Seen);

        f.Seen.Clear();
        // An empty command excepts nobody and also reaches members that are up: c does not change,
        // yet it fires toggled False.
        f.Group.ToggleAllBut("", false);
        Assert.Equal("abc", f.States);
        Assert.Equal(new[] { "a toggled False", "b toggled False", "c toggled False" }, f.Seen.FindAll(s => !s.StartsWith("group")));

        f.Group.ToggleAll(true);
        Assert.Equal("ABC", f.States);
        // Disables a and c, while b keeps its enabled state.
        f.Group.EnableAllBut(false, "b");
        Assert.Equal((false, true, false), (f.A.IsEnabled, f.B.IsEnabled, f.C.IsEnabled));
        // A null command is accepted too, and a and c become enabled again.
        f.Group.EnableAllBut(true, null!);
        Assert.True(f.A.IsEnabled && f.C.IsEnabled);
    }

    [Fact]
    public void AGroupWithExplicitMembersIgnoresItsSubtree()
    {
        using var bed = new VelkTestBed();
        VelkToggleButtonGroup? group = null;
        VelkToggleButton inside = null!, listed = null!;
        bed.Build(root =>
        {
            var g = UiFactory.CreateStretched(root, "Group");
            group = g.SceneObject.AddComponent<VelkToggleButtonGroup>();
            inside = VelkTestBed.Toggle(g, "inside", Vector2.Zero);
            listed = VelkTestBed.Toggle(root, "listed", new Vector2(0, 300));
            // With UseChildButtons off, membership comes from Buttons alone: "inside" lies below
            // the group but is unknown to it, while "listed" belongs although it lies elsewhere.
            // Both fields are set before the first frame, so they are in place when the group
            // starts.
            group.UseChildButtons = false;
            group.Buttons = new[] { listed };
        });
        Assert.NotNull(group);
        Assert.False(group.Toggle("inside", true));
        Assert.True(group.Toggle("listed", true));
        Assert.True(listed.IsDown);
        Assert.Same(listed, Assert.Single(group.Members));
    }

    [Fact]
    public void AChecklistReportsClicksAndWhenTheLastOneIsChecked()
    {
        using var bed = new VelkTestBed();
        VelkChecklist? list = null;
        VelkToggleButton a = null!, b = null!;
        bed.Build(root =>
        {
            var g = UiFactory.CreateStretched(root, "List");
            list = g.SceneObject.AddComponent<VelkChecklist>();
            a = VelkTestBed.Toggle(g, "a", new Vector2(-300, 0));
            b = VelkTestBed.Toggle(g, "b", new Vector2(300, 0));
        });
        var seen = new List<string>();
        Assert.NotNull(list);
        list.OnButtonClicked.Add((c, d) => seen.Add(c + " " + d));
        list.OnAllChecked.Add(() => seen.Add("all"));

        bed.Tap(a.ButtonUp.Found());
        bed.Tap(b.ButtonUp.Found());
        // "all" follows the click that completes the list, not the first one.
        Assert.Equal(new[] { "a True", "b True", "all" }, seen);

        list.UncheckAll();
        Assert.False(list.AreAllChecked);
        list.CheckAll(); // programmatic: no click events
        Assert.True(list.AreAllChecked);
        // Still the three entries from the taps: CheckAll completes the list without raising
        // OnAllChecked either.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void ADestroyedGroupLeavesItsMembers()
    {
        using var f = new Fixture(VelkToggleButtonGroup.BehaviourEnum.Togglelist, aDown: false);
        // One listener is the fixture's recorder, the other is the group's relay.
        Assert.Equal(2, f.A.OnToggled.GetNumberOfListeners());
        Engine.Destroy(f.Group);
        f.Bed.Host.RunFrame();
        Assert.Equal(1, f.A.OnToggled.GetNumberOfListeners()); // only the fixture's own recorder
        // The fixture never subscribes to this event on a member, so anything left here would
        // belong to the destroyed group.
        Assert.Equal(0, f.A.OnClickedExt.GetNumberOfListeners());
    }
}
