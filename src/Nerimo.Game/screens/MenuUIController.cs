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
    public const string PermissionTitle = "Berechtigung notwendig";
    public const string PermissionMessage = "Das Game benötigt Schreibrechte, um die native Teilen-Funktion zu verwenden. Keine Sorge, es kann nur die Teilen-Funktion verwendetwerden.";
    public const string PermissionGrant = "Erteilen";
    public const string PermissionCancel = "Abbrechen";

    // The screen builder wires these before the first frame.
    public RectTransform StartScreenPanel = null!;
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
    public Picture? ShareTexture;

    /// <summary>Renders <see cref="ShareTexture"/> the first time it is needed, when the scene sets none.</summary>
    public ShareCard? RecommendCard;

    private ISignInClient? _signInClient;
    private LeaderboardManager? _subscribedBoards;

    public GameData? GameData => GameController.Singleton?.GameData;

    protected override void Start()
    {
        if (Version != null) Version.Text = Application.Version;
        foreach (var b in Buttons) if (b != null) b.OnClicked.Add(ButtonClicked);
        foreach (var t in ToggleButtons) if (t != null) t.OnToggled.Add(ButtonToggled);
        if (MusicVolumeSlider != null) MusicVolumeSlider.OnValueChanged += MusicVolumeChanged;
        if (SoundVolumeSlider != null) SoundVolumeSlider.OnValueChanged += SoundVolumeChanged;
        SubscribeToLeaderboards();
        _signInClient = GameServiceConnectionWrapper.Client;
        if (_signInClient != null) _signInClient.OnPlayerUpdated += PlayerUpdated;
    }

    // Done at the first Show as well: it comes before Start, and an offline refresh answers at once.
    private void SubscribeToLeaderboards()
    {
        if (_subscribedBoards != null) return;
        _subscribedBoards = LeaderboardManager.Singleton;
        _subscribedBoards?.OnRefresh.Add(LeaderboardsRefreshed);
    }

    protected override void OnDestroy()
    {
        if (_signInClient != null) _signInClient.OnPlayerUpdated -= PlayerUpdated;
    }

    private void PlayerUpdated()
    {
        if (!GameServiceConnectionWrapper.IsSigendIn()) return;
        AchievementManager.Singleton?.Refresh();
        LeaderboardManager.Singleton?.Refresh();
    }

    private string? FirstLeaderboardId()
    {
        var data = LeaderboardManager.Singleton?.LeaderboardData;
        return data?.Leaderboards != null && data.Leaderboards.Length > 0 ? data.Leaderboards[0]?.GoogleId : null;
    }

    private void LeaderboardsRefreshed(bool succeeded)
    {
        if (!succeeded) return;
        var boards = LeaderboardManager.Singleton;
        var id = FirstLeaderboardId();
        if (boards == null || id == null) return;
        boards.LoadTopScore(id, GlobalScoreArrived);
        boards.LoadPlayerScore(id, PlayerScoreArrived);
    }

    private void GlobalScoreArrived(long score)
    {
        if (GlobalTopScore == null) return;
        GlobalTopScore.Text = score < 0 ? "nicht verbunden" : score.ToString(CultureInfo.InvariantCulture);
    }

    private void PlayerScoreArrived(long score)
    {
        if (TopScore == null) return;
        // A failed read comes back as -1; say so instead of showing "-1".
        TopScore.Text = score < 0 ? "nicht verbunden" : score.ToString(CultureInfo.InvariantCulture);
    }

    public void Show()
    {
        ShowPanels(true, false, false);
        if (TopScore != null) TopScore.Text = "...";
        if (GlobalTopScore != null) GlobalTopScore.Text = "...";
        SceneObject.SetActive(true);
        SubscribeToLeaderboards();
        AchievementManager.Singleton?.Refresh();
        LeaderboardManager.Singleton?.Refresh();
    }

    public void Hide() => SceneObject.SetActive(false);

    private void ShowPanels(bool start, bool options, bool info)
    {
        StartScreenPanel?.SceneObject.SetActive(start);
        OptionsPanel?.SceneObject.SetActive(options);
        InfoPanel?.SceneObject.SetActive(info);
    }

    public void ButtonClicked(string actionCommand)
    {
        var gc = GameController.Singleton;
        switch (actionCommand)
        {
            case "start":
                gc?.StartMatch();
                break;
            case "quit":
                Application.Quit();
                break;
            case "showOptions":
                ShowPanels(false, true, false);
                EngineTools.InvokeNextFrame(this, ApplyStoredOptions);
                break;
            case "showInfos":
                ShowPanels(false, false, true);
                break;
            case "menu":
                ShowPanels(true, false, false);
                break;
            case "nativeShare":
                SocialWrapper.RequestForSharingDialog(PermissionTitle, PermissionMessage, PermissionGrant, PermissionCancel, SharingPermissionAnswered);
                break;
            case "whatsapp":
                RecommandApp();
                break;
            case "showLeaderboards":
                if (!Online()) break;
                var id = FirstLeaderboardId();
                if (id != null) LeaderboardManager.Singleton?.ShowLeaderboardById(id);
                break;
            case "showAchievements":
                if (!Online()) break;
                AchievementManager.Singleton?.ShowAchievementsUI();
                break;
            case "logoutGameService":
                if (!Online()) break;
                if (GameServiceConnectionWrapper.IsSigendIn()) GameServiceConnectionWrapper.SignOut(SignedOut);
                else GameServiceConnectionWrapper.SignIn(null!); // no answer wanted; the sign-in takes a missing callback
                break;
        }
    }

    private void SharingPermissionAnswered(bool granted)
    {
        if (granted) RecommandApp();
    }

    private static bool Online()
    {
        if (NativeServices.IsNetworkReachable) return true;
        NativeServices.Dialogs?.ShowMessage("Kein Internetverbindung", "Bitte versuchen Sie es später wieder", "OK", null);
        return false;
    }

    private static void SignedOut(bool succeeded) =>
        NativeServices.Dialogs?.ShowMessage("Ausgeloggt", "Sie sind aus dem Game-Service ausgeloggt.", "OK", null);

    public void ButtonToggled(string actionCommand, bool down)
    {
        var gc = GameController.Singleton;
        if (gc == null) return;
        switch (actionCommand)
        {
            case "music":
                gc.SetOptions("music", down);
                if (down) gc.StartPlaylist("menu");
                else gc.StopPlaylist();
                break;
            case "sound":
                gc.SetOptions("sound", down);
                break;
        }
    }

    private static void MusicVolumeChanged(float value) => GameController.Singleton?.SetVolume(GameController.MusicVolumeOption, value);

    private static void SoundVolumeChanged(float value) => GameController.Singleton?.SetVolume(GameController.SoundVolumeOption, value);

    private void ApplyStoredOptions()
    {
        var gc = GameController.Singleton;
        if (gc == null || OptionsPanel == null) return;
        bool music = gc.GetOptions("music", true);
        bool sound = gc.GetOptions("sound", true);
        var toggles = OptionsPanel.SceneObject.GetComponentsInChildren<VelkToggleButton>();
        FirstWithCommand(toggles, "music")?.Toggle(music);
        FirstWithCommand(toggles, "sound")?.Toggle(sound);
        MusicVolumeSlider?.SetValueWithoutNotify(gc.GetVolume(GameController.MusicVolumeOption));
        SoundVolumeSlider?.SetValueWithoutNotify(gc.GetVolume(GameController.SoundVolumeOption));
    }

    private static VelkToggleButton? FirstWithCommand(List<VelkToggleButton> toggles, string command)
    {
        foreach (var t in toggles) if (t.ActionCommand == command) return t;
        return null;
    }

    public void RecommandApp()
    {
        var data = GameData;
        if (data == null) return;
        if (ShareTexture == null && RecommendCard != null) ShareTexture = RecommendCard.Render();
        SocialWrapper.ShowSharingDialog(data.RecommendShareText, data.RecommendShareLink, ShareTexture);
    }
}
