/*
 * Drives the start menu: buttons and switches report command strings, which ButtonClicked and
 * ButtonToggled turn into calls on the game controller, the social managers and the platform
 * dialogs. Show clears both scores and starts a refresh; when that succeeds, the first leaderboard
 * is asked for the global and the player's score, and each is stored and written as it arrives.
 * RefreshTexts rewrites the menu's own texts from this stored state after a change of language or
 * sign-in. Show may run before Start, so the leaderboard subscription is made by whichever comes
 * first.
 */
using System.Globalization;
using com.quorvat.tools.social;
using com.quorvat.tools.toolkit;
using com.quorvat.tools.velk;
using Nerimo.Platform;

/// <summary>
/// The start screen with its start, options and information panels: start, quit, music and sound,
/// recommending the game, the leaderboard and achievement views, signing out, and the two best scores.
/// </summary>
public class MenuUIController : Component
{
    // Keys of the texts in the text table.
    public const string PermissionTitle = "dialog.permissionTitle";
    public const string PermissionMessage = "dialog.permissionMessage";
    public const string PermissionGrant = "dialog.grant";
    public const string PermissionCancel = "dialog.cancel";

    /// <summary>Toggle command of the language switch: down is English, up German.</summary>
    public const string LanguageCommand = "language";

    // The screen builder wires these before the first frame.
    public RectTransform StartScreenPanel = null!;
    /// <summary>
    /// ShowPanels switches the three panels together, and its callers show one at a time.
    /// </summary>
    public RectTransform OptionsPanel = null!;
    public RectTransform InfoPanel = null!;
    public VelkButton QuitButton = null!;
    public VelkButton[] Buttons = Array.Empty<VelkButton>();
    public VelkToggleButton[] ToggleButtons = Array.Empty<VelkToggleButton>();
    public UiSlider? MusicVolumeSlider;
    public UiSlider? SoundVolumeSlider;
    public UiText GlobalTopScore = null!;
    public UiText TopScore = null!;
    public UiText Version = null!;
    /// <summary>
    /// Doubles as a cache: RecommandApp fills it from the card when empty, and a language change
    /// empties it again if there is a card to render from.
    /// </summary>
    public Picture? ShareTexture;

    /// <summary>The sign-in button; its label says what a press does ("Anmelden" or "Abmelden").</summary>
    public VelkButton? SignInButton;

    /// <summary>The information page's text; it names the match length and the quiz points.</summary>
    public UiText? InfoBody;

    /// <summary>
    /// Kept so that OnDestroy passes Remove the same delegate that Start gave to Add. Null means
    /// Start has not run and there is nothing to remove.
    /// </summary>
    private Action<SystemLanguage>? _languageChanged;

    // Scores as they arrived (null while loading), kept to write them again in another language.
    private long? _playerScore, _globalScore;
    /// <summary>Renders <see cref="ShareTexture"/> the first time it is needed, when the scene sets none.</summary>
    public ShareCard? RecommendCard;

    /// <summary>
    /// The client subscribed to in Start, remembered so that the handler is taken off that same
    /// object.
    /// </summary>
    private ISignInClient? _signInClient;
    /// <summary>
    /// Set once the refresh handler is attached; it keeps Start and repeated Show calls from
    /// attaching it twice.
    /// </summary>
    private LeaderboardManager? _subscribedBoards;

    /// <summary>
    /// Null while there is no controller or it has no data; users of it must test for that.
    /// </summary>
    public GameData? GameData => GameController.Singleton?.GameData;

    protected override void Start()
    {
        if (Version != null) Version.Text = Application.Version;
        foreach (var b in Buttons) if (b != null) b.OnClicked.Add(ButtonClicked);
        foreach (var t in ToggleButtons) if (t != null) t.OnToggled.Add(ButtonToggled);
        if (MusicVolumeSlider != null) MusicVolumeSlider.OnValueChanged += MusicVolumeChanged;
        if (SoundVolumeSlider != null) SoundVolumeSlider.OnValueChanged += SoundVolumeChanged;
        // Does nothing if an earlier Show has subscribed already.
        SubscribeToLeaderboards();
        _signInClient = GameServiceConnectionWrapper.Client;
        if (_signInClient != null) _signInClient.OnPlayerUpdated += PlayerUpdated;
        _languageChanged = LanguageChanged;
        GameTexts.Manager?.OnLanguageChanged.Add(_languageChanged);
        // Catches up with a language or sign-in state that changed before the handlers above were
        // attached.
        RefreshTexts();
    }

    // Done at the first Show as well: it comes before Start, and an offline refresh answers at once.
    private void SubscribeToLeaderboards()
    {
        // A second subscription would load and write both scores twice per refresh.
        if (_subscribedBoards != null) return;
        // Without a manager the field stays null, so the next Show tries again.
        _subscribedBoards = LeaderboardManager.Singleton;
        _subscribedBoards?.OnRefresh.Add(LeaderboardsRefreshed);
    }

    /// <summary>
    /// Takes the handlers off the sign-in client and the localization manager, which would
    /// otherwise still call into this screen after it is destroyed.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_signInClient != null) _signInClient.OnPlayerUpdated -= PlayerUpdated;
        if (_languageChanged != null) GameTexts.Manager?.OnLanguageChanged.Remove(_languageChanged);
    }

    private void LanguageChanged(SystemLanguage language)
    {
        // The rendered recommendation carries a line of text: render it again in the new language.
        if (RecommendCard != null) ShareTexture = null;
        // Needed for the texts composed here, such as the info page and "not connected", which are
        // plain strings and do not follow the language themselves.
        RefreshTexts();
    }

    /// <summary>Writes every text the menu builds itself in the current language and sign-in state.</summary>
    public void RefreshTexts()
    {
        // The button's label, not its command; without a button or label this step is skipped.
        var signIn = SignInButton?.Text;
        // Names the action, not the state: a signed-in player reads "sign out". Localize ties the
        // label to the key, so it is called again whenever the state changes.
        if (signIn != null) GameTexts.Localize(signIn, GameServiceConnectionWrapper.IsSigendIn() ? "menu.signOut" : "menu.signIn");
        // Null is written as "...", 250 as "250", and -1 as "0" when signed in or the
        // not-connected text when not.
        if (TopScore != null) TopScore.Text = ScoreText(_playerScore);
        if (GlobalTopScore != null) GlobalTopScore.Text = ScoreText(_globalScore);
        var data = GameData;
        // Leaves the page as it is until the game data is there; the length and quiz factor come
        // from it.
        if (InfoBody != null && data != null)
            InfoBody.Text = GameTexts.Format("info.body", GameTexts.Duration(data.MatchTime),
                data.QuizScoreFactor.ToString(CultureInfo.InvariantCulture));
    }

    // A failed read comes back as -1; say so instead of showing "-1". Signed in, -1 is a board without a score yet.
    private static string ScoreText(long? score) =>
        score == null ? "..."
        : score >= 0 ? score.Value.ToString(CultureInfo.InvariantCulture)
        : GameServiceConnectionWrapper.IsSigendIn() ? "0" : GameTexts.Get("menu.notConnected");

    /// <summary>
    /// Runs when the client reports a change of player. The texts are rewritten in either state,
    /// but only a signed-in player goes on to reload achievements and scores.
    /// </summary>
    private void PlayerUpdated()
    {
        RefreshTexts();
        if (!GameServiceConnectionWrapper.IsSigendIn()) return;
        // Signed in by the client itself (the service came back): refreshes may load from it again.
        GameServiceConnectionWrapper.GameServiceLoginFailed = false;
        AchievementManager.Singleton?.Refresh();
        // The answer comes back through LeaderboardsRefreshed, which then loads the two scores.
        LeaderboardManager.Singleton?.Refresh();
    }

    /// <summary>
    /// Null when the manager, its data, the list or its first entry is missing, or the list is
    /// empty. Callers then skip the leaderboard.
    /// </summary>
    private string? FirstLeaderboardId()
    {
        var data = LeaderboardManager.Singleton?.LeaderboardData;
        return data?.Leaderboards != null && data.Leaderboards.Length > 0 ? data.Leaderboards[0]?.GoogleId : null;
    }

    /// <summary>
    /// Second step of loading the scores: the boards are known now, so the values can be requested.
    /// </summary>
    private void LeaderboardsRefreshed(bool succeeded)
    {
        // A failed refresh leaves the stored scores and their labels untouched.
        if (!succeeded) return;
        var boards = LeaderboardManager.Singleton;
        var id = FirstLeaderboardId();
        if (boards == null || id == null) return;
        // The two requests have separate callbacks, so neither may rely on the other having
        // arrived.
        boards.LoadTopScore(id, GlobalScoreArrived);
        boards.LoadPlayerScore(id, PlayerScoreArrived);
    }

    /// <summary>
    /// Stores the number before writing it, so RefreshTexts can write it again later. A failed read
    /// arrives as -1 and is stored too; ScoreText picks its wording.
    /// </summary>
    private void GlobalScoreArrived(long score)
    {
        _globalScore = score;
        if (GlobalTopScore != null) GlobalTopScore.Text = ScoreText(score);
    }

    private void PlayerScoreArrived(long score)
    {
        _playerScore = score;
        if (TopScore != null) TopScore.Text = ScoreText(score);
    }

    /// <summary>
    /// Opens the menu on its start panel, whichever panel was open before, and begins loading the
    /// scores anew.
    /// </summary>
    public void Show()
    {
        ShowPanels(true, false, false);
        // Back to the loading state, so scores from an earlier visit are not shown as current;
        // RefreshTexts then writes "..." for both.
        _playerScore = _globalScore = null;
        RefreshTexts();
        SceneObject.SetActive(true);
        // Must come before the refresh below: an answer given during that call would otherwise
        // find no handler, and the scores would stay at "...".
        SubscribeToLeaderboards();
        AchievementManager.Singleton?.Refresh();
        LeaderboardManager.Singleton?.Refresh();
    }

    /// <summary>
    /// Keeps the subscriptions, so scores and language changes still reach the hidden menu.
    /// </summary>
    public void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Sets all three at once, so switching to one panel also closes the one open before.
    /// </summary>
    private void ShowPanels(bool start, bool options, bool info)
    {
        StartScreenPanel?.SceneObject.SetActive(start);
        OptionsPanel?.SceneObject.SetActive(options);
        InfoPanel?.SceneObject.SetActive(info);
    }

    /// <summary>
    /// Entry point for the menu's buttons. The command is matched exactly, including case, and an
    /// unknown one does nothing.
    /// </summary>
    public void ButtonClicked(string actionCommand)
    {
        var gc = GameController.Singleton;
        switch (actionCommand)
        {
            case "start":
                gc?.StartMatch();
                break;
            case "quit":
                // Asks first; the game ends only from the dialog's yes button.
                ConfirmQuit();
                break;
            case "showOptions":
                ShowPanels(false, true, false);
                // Waits a frame so that the switches and sliders are set after the panel has been
                // activated, not within the same click.
                EngineTools.InvokeNextFrame(this, ApplyStoredOptions);
                break;
            case "showInfos":
                ShowPanels(false, false, true);
                break;
            case "menu":
                ShowPanels(true, false, false);
                break;
            case "nativeShare":
                // Sharing continues in SharingPermissionAnswered, and only if the player agrees;
                // the "whatsapp" command goes to the same recommendation without this question.
                SocialWrapper.RequestForSharingDialog(GameTexts.Get(PermissionTitle), GameTexts.Get(PermissionMessage),
                    GameTexts.Get(PermissionGrant), GameTexts.Get(PermissionCancel), SharingPermissionAnswered);
                break;
            case "whatsapp":
                RecommandApp();
                break;
            case "showLeaderboards":
                // The order matters: offline, the second check is not reached, so the player gets
                // one message and not two.
                if (!Online() || !SignedInOrSay()) break;
                var id = FirstLeaderboardId();
                // With no configured leaderboard nothing opens.
                if (id != null) LeaderboardManager.Singleton?.ShowLeaderboardById(id);
                break;
            case "showAchievements":
                // Same gate as for the leaderboards: network first, then sign-in.
                if (!Online() || !SignedInOrSay()) break;
                AchievementManager.Singleton?.ShowAchievementsUI();
                break;
            case "logoutGameService":
                // Signing out needs the network here as well as signing in.
                if (!Online()) break;
                // One button serves both directions, depending on the state at the moment of the
                // press; the callback then rewrites its label.
                if (GameServiceConnectionWrapper.IsSigendIn()) GameServiceConnectionWrapper.SignOut(SignedOut);
                else GameServiceConnectionWrapper.SignIn(SignedIn);
                break;
        }
    }

    /// <summary>
    /// A refusal ends the sharing without a message.
    /// </summary>
    private void SharingPermissionAnswered(bool granted)
    {
        if (granted) RecommandApp();
    }

    /// <summary>
    /// Not a plain query: when the network is missing it also tells the player, so call it only in
    /// answer to a press.
    /// </summary>
    private static bool Online()
    {
        if (NativeServices.IsNetworkReachable) return true;
        NativeServices.Dialogs?.ShowMessage(GameTexts.Get("dialog.offlineTitle"), GameTexts.Get("dialog.offlineMessage"), GameTexts.Get("dialog.ok"), null);
        return false;
    }

    // The views would sign in on their own without a word; a player who signed out is told instead,
    // and one whose connection is gone is told that.
    private static bool SignedInOrSay()
    {
        // Three outcomes: signed in passes silently, signed out by choice gets the sign-in hint,
        // and anything else is reported as a missing connection.
        if (GameServiceConnectionWrapper.IsSigendIn()) return true;
        if (GameServiceConnectionWrapper.SignedOutByPlayer)
            NativeServices.Dialogs?.ShowMessage(GameTexts.Get("dialog.notSignedInTitle"), GameTexts.Get("dialog.notSignedInMessage"), GameTexts.Get("dialog.ok"), null);
        else SayNoConnection();
        return false;
    }

    /// <summary>
    /// Shared by a blocked view and a failed sign-in, so both use the same words.
    /// </summary>
    private static void SayNoConnection() =>
        NativeServices.Dialogs?.ShowMessage(GameTexts.Get("dialog.noConnectionTitle"), GameTexts.Get("dialog.noConnectionMessage"), GameTexts.Get("dialog.ok"), null);

    private void SignedOut(bool succeeded)
    {
        // The label must change from "sign out" to "sign in", and a score of -1 now reads as not
        // connected.
        RefreshTexts();
        NativeServices.Dialogs?.ShowMessage(GameTexts.Get("dialog.signedOutTitle"), GameTexts.Get("dialog.signedOutMessage"), GameTexts.Get("dialog.ok"), null);
    }

    private void SignedIn(bool succeeded)
    {
        // Done before looking at the result, since the label and score texts follow the actual
        // sign-in state either way.
        RefreshTexts();
        // Loads the scores anew for the player who has just signed in.
        if (succeeded) LeaderboardManager.Singleton?.Refresh();
        else SayNoConnection();
    }

    private static void ConfirmQuit()
    {
        var dialogs = NativeServices.Dialogs;
        if (dialogs == null)
        {
            // With no presenter to ask through, it quits at once; otherwise the button would have
            // no effect.
            Application.Quit();
            return;
        }
        // Quit is handed over as the yes action; no has none, so declining just returns to the
        // menu.
        dialogs.ShowConfirm(GameTexts.Get("dialog.quitTitle"), GameTexts.Get("dialog.quitMessage"),
            GameTexts.Get("dialog.quitYes"), Application.Quit, GameTexts.Get("dialog.quitNo"), null);
    }

    /// <summary>
    /// Entry point for the switches; down means on, or English for the language switch.
    /// </summary>
    public void ButtonToggled(string actionCommand, bool down)
    {
        var gc = GameController.Singleton;
        // Without a controller no switch has an effect, the language one included.
        if (gc == null) return;
        switch (actionCommand)
        {
            case "music":
                // Stores the choice and then acts on it, so the menu music starts or stops with
                // the press.
                gc.SetOptions("music", down);
                if (down) gc.StartPlaylist("menu");
                else gc.StopPlaylist();
                break;
            case "sound":
                gc.SetOptions("sound", down);
                break;
            case LanguageCommand:
                // The same mapping is used the other way round in ApplyStoredOptions; a third
                // language would need both changed.
                var language = down ? SystemLanguage.English : SystemLanguage.German;
                // Skips a choice that changes nothing, such as the switch being set to the
                // language already in use when the options open; it would only be stored again.
                if (GameTexts.Language != language) GameTexts.Choose(language);
                break;
        }
    }

    /// <summary>
    /// The slider's value goes to the controller unchanged; without a controller it is dropped.
    /// </summary>
    private static void MusicVolumeChanged(float value) => GameController.Singleton?.SetVolume(GameController.MusicVolumeOption, value);

    private static void SoundVolumeChanged(float value) => GameController.Singleton?.SetVolume(GameController.SoundVolumeOption, value);

    /// <summary>
    /// Brings the controls in line with the stored settings each time the options panel opens.
    /// </summary>
    private void ApplyStoredOptions()
    {
        var gc = GameController.Singleton;
        if (gc == null || OptionsPanel == null) return;
        // Music and sound count as on until the player has stored a choice.
        bool music = gc.GetOptions("music", true);
        bool sound = gc.GetOptions("sound", true);
        var toggles = OptionsPanel.SceneObject.GetComponentsInChildren<VelkToggleButton>();
        // A panel without this switch is fine: the search gives null and the call is skipped.
        FirstWithCommand(toggles, "music")?.Toggle(music);
        FirstWithCommand(toggles, "sound")?.Toggle(sound);
        FirstWithCommand(toggles, LanguageCommand)?.Toggle(GameTexts.Language == SystemLanguage.English);
        // Set without notifying, or merely opening the panel would run MusicVolumeChanged and
        // write the value just read back to the controller.
        MusicVolumeSlider?.SetValueWithoutNotify(gc.GetVolume(GameController.MusicVolumeOption));
        SoundVolumeSlider?.SetValueWithoutNotify(gc.GetVolume(GameController.SoundVolumeOption));
    }

    /// <summary>
    /// With several switches of one command the first in the list wins; null when there is none.
    /// </summary>
    private static VelkToggleButton? FirstWithCommand(List<VelkToggleButton> toggles, string command)
    {
        foreach (var t in toggles) if (t.ActionCommand == command) return t;
        return null;
    }

    /// <summary>
    /// Opens the sharing dialog with text, link and picture; does nothing until the game data is
    /// there.
    /// </summary>
    public void RecommandApp()
    {
        var data = GameData;
        if (data == null) return;
        // Rendered on first use and kept, so later calls reuse it. A picture set by the scene is
        // used as it is, and with neither picture nor card the dialog gets null.
        if (ShareTexture == null && RecommendCard != null) ShareTexture = RecommendCard.Render();
        // The configured text may be a key of the text table or plain wording; Resolve handles
        // both, and gives an empty string for null.
        SocialWrapper.ShowSharingDialog(GameTexts.Resolve(data.RecommendShareText), data.RecommendShareLink, ShareTexture);
    }
}
