/*
 * Drives the game controller through its public calls and checks the overall score, the stored
 * options, the state changes with their screens, and the timing of a match start. Score and option
 * tests use CoreFixture and set GameData before Build; the state and timing tests use GameTestBed,
 * which records each announced state in order. StartMatch there only begins a sequence, so the
 * host has to run frames before match data and the Running state exist.
 */
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The controller: overall score, options, the state machine with its screen work and the start sequence.</summary>
public class GameControllerTests
{
    /// <summary>
    /// First row: 7 + 3 + 0 + 2 × 10 = 30. For the shipped weights: 10 + 12 × 15 - 2 × 10 + 3 × 10
    /// = 200. Truncation goes toward zero, so 1.5 becomes 1 and -1.5 becomes -1, where rounding
    /// down would give -2.
    /// </summary>
    [Theory]
    // P, S, T, Q, PF, SF, TF, QF, expected
    [InlineData(7, 3, 0, 2, 1f, 1f, 1f, 10f, 30)]
    [InlineData(3, 0, 0, 0, 0.5f, 1f, 1f, 10f, 1)]
    [InlineData(-3, 0, 0, 0, 0.5f, 1f, 1f, 10f, -1)]
    [InlineData(1, 1, 1, 1, 0.5f, 0.5f, 0.5f, 0.5f, 0)] // each term truncated on its own, not the sum
    [InlineData(0, 3, -3, 0, 1f, 0.5f, 0.5f, 10f, 0)]
    [InlineData(10, 12, 2, 3, 1f, 15f, -10f, 10f, 200)] // the shipped weights: fish cost 10 each
    [InlineData(10, 0, 0, 0, 0.1f, 1f, 1f, 10f, 1)]
    public void OverallScoreTruncatesEachWeightedTermTowardZero(int p, int s, int t, int q, float pf, float sf, float tf, float qf, int expected)
    {
        using var f = new CoreFixture();
        f.GameData.PrimaryScoreFactor = pf;
        f.GameData.SecondaryScoreFactor = sf;
        f.GameData.TertiaryScoreFactor = tf;
        f.GameData.QuizScoreFactor = qf;
        f.Build();
        Assert.Equal(0, f.Controller.CalculateOverallScore()); // no match yet
        f.StartMatch();
        f.Match.PrimaryScore = p;
        f.Match.SecondaryScore = s;
        f.Match.TertiaryScore = t;
        f.Match.QuizScore = q;
        Assert.Equal(expected, f.Controller.CalculateOverallScore());
    }

    /// <summary>
    /// A stored value overrides the fallback even when it is neither 0 nor 1: 2 and -1 read false
    /// although the fallback is true. The fallback counts only when nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void BooleanOptionsReadTrueOnlyForAStoredOne(int? stored, bool fallback, bool expected)
    {
        using var f = new CoreFixture();
        f.Build();
        // Written straight to the store, because SetOptions with a boolean only writes 0 or 1 and
        // could not produce 2 or -1.
        if (stored.HasValue) StoredSettings.SetInt("options_music", stored.Value);
        Assert.Equal(expected, f.Controller.GetOptions("music", fallback));
    }

    [Fact]
    public void OptionsAreStoredUnderThePrefixAsOneOrZeroOrText()
    {
        using var f = new CoreFixture();
        f.GameData.OptionsStorageKeyPrefix = "opt.";
        f.Build();
        var gc = f.Controller;
        gc.SetOptions("sound", false);
        // The fallback 7 is neither 0 nor 1, so a missing key cannot pass for a stored value.
        Assert.Equal(0, StoredSettings.GetInt("opt.sound", 7));
        gc.SetOptions("sound", true);
        Assert.Equal(1, StoredSettings.GetInt("opt.sound", 7));
        // Nothing may land under the default prefix once another one is configured.
        Assert.False(StoredSettings.HasKey("options_sound"));
        Assert.Equal("fallback", gc.GetOptions("name", "fallback"));
        gc.SetOptions("name", "Meer");
        Assert.Equal("Meer", gc.GetOptions("name", "fallback"));
        Assert.Equal("Meer", StoredSettings.GetString("opt.name", ""));
    }

    [Fact]
    public void SoundAndMusicOptionsSilenceTheirCallsButNotTheAmbientOfAMatchStart()
    {
        using var f = new CoreFixture();
        f.Build();
        var gc = f.Controller;
        gc.SetOptions("sound", false);
        gc.SetOptions("music", false);
        gc.PlaySound("hit");
        Assert.Empty(f.Audio.Played);
        // Remembered so that the check after StartPlaylist can show that the music option left it
        // untouched.
        var playlist = AudioManager.Instance.Found().CurrentPlaylist;
        gc.StartPlaylist("running");
        Assert.Equal(playlist, AudioManager.Instance.Found().CurrentPlaylist);
        gc.StartMatch();
        // The ambient sound plays although sound is off, and it is the only entry because the
        // earlier hit was suppressed.
        Assert.Equal(new[] { "ambient" }, f.Audio.Played.Select(p => p.Group));
        gc.SetOptions("sound", true);
        gc.PlaySound("hit");
        Assert.Equal("hit", f.Audio.Played[^1].Group);
    }

    [Fact]
    public void StatesChangeOnlyWhereAllowedAndEveryChangeIsAnnouncedWithItsScreenWork()
    {
        using var bed = new GameTestBed();
        var gc = bed.Controller;
        var p = bed.Parts;
        Assert.Equal(new[] { GameStateEnum.Menu }, bed.States);
        Assert.True(p.Menu.SceneObject.ActiveSelf);
        Assert.False(p.Running.SceneObject.ActiveSelf);
        Assert.False(p.GameOver.SceneObject.ActiveSelf);

        // Neither call has an effect in the menu: pausing does not apply there, and there is no
        // pause to resume from.
        gc.PauseGame();
        gc.ResumeGame();
        Assert.Equal(GameStateEnum.Menu, gc.GameState);

        // Paused is announced but leaves every screen as it was.
        gc.SetGameState(GameStateEnum.Paused);
        Assert.Equal(GameStateEnum.Paused, bed.States[^1]);
        Assert.True(p.Menu.SceneObject.ActiveSelf);
        Assert.False(p.Running.SceneObject.ActiveSelf);

        gc.SetGameState(GameStateEnum.Menu);
        gc.SetGameState(GameStateEnum.Menu);
        // One from start-up and two from the calls above, the second of which set the state it
        // already had.
        Assert.Equal(3, bed.States.Count(s => s == GameStateEnum.Menu)); // also when nothing changed

        gc.StartMatch();
        bed.Host.RunUntil(() => bed.States.Contains(GameStateEnum.Running), 75);
        Assert.False(p.Menu.SceneObject.ActiveSelf);
        Assert.True(p.Running.SceneObject.ActiveSelf);
        gc.ResumeGame(); // the info panel paused it
        Assert.Equal(GameStateEnum.Running, gc.GameState);
        gc.ResumeGame();
        Assert.Equal(GameStateEnum.Running, gc.GameState);

        gc.SetGameState(GameStateEnum.Quiz);
        Assert.False(p.Running.SceneObject.ActiveSelf);
        // Pausing is refused in the quiz as well, so the state has to remain Quiz.
        gc.PauseGame();
        Assert.Equal(GameStateEnum.Quiz, gc.GameState);

        gc.GameOver();
        Assert.True(p.GameOver.SceneObject.ActiveSelf);
        Assert.False(p.Menu.SceneObject.ActiveSelf);

        gc.ToMenu();
        // The frame lets the removal of the level and match objects take effect before the
        // searches below expect none.
        bed.Host.RunFrame();
        Assert.True(p.Menu.SceneObject.ActiveSelf);
        Assert.False(p.GameOver.SceneObject.ActiveSelf);
        Assert.Null(gc.MatchData);
        Assert.Null(gc.Level);
        Assert.Empty(Engine.FindObjectsOfType<Level>());
        Assert.Empty(Engine.FindObjectsOfType<MatchData>());
    }

    [Fact]
    public void StartSequenceFadesSetsUpAfterTheFadeAndChangesMusicAfterTheMusicFade()
    {
        using var bed = new GameTestBed();
        var gc = bed.Controller;
        // Two different durations keep the steps apart: music changes at 0.5 seconds and the match
        // is set up at 1 second.
        gc.FadeOutDuration = 1f;
        gc.MusicFadeDuration = 0.5f;
        var fader = VelkFadeOut.Singleton;
        bed.Host.RunSeconds(1.5f); // the menu music is up
        Assert.Equal("menu", AudioManager.Instance.Found().CurrentPlaylist);

        gc.StartMatch();
        Assert.Contains("ambient", bed.PlayedGroups());
        Assert.NotNull(fader);
        Assert.True(fader.IsCovering);
        // At 0.45 seconds the menu music still plays; the next 0.1 carries the clock past the
        // music fade to 0.55, with no match yet.
        bed.Host.RunSeconds(0.45f);
        Assert.Equal("menu", AudioManager.Instance.Found().CurrentPlaylist);
        bed.Host.RunSeconds(0.1f);
        Assert.Equal("running", AudioManager.Instance.Found().CurrentPlaylist);
        Assert.Null(gc.MatchData);
        Assert.Equal(GameStateEnum.Menu, gc.GameState);

        gc.StartMatch(); // a second start during the black-out is ignored
        // The clock is now at 0.95, just short of the fade's end. The next 0.1 passes it, whereas
        // a restarted fade would delay the match to about 1.55.
        bed.Host.RunSeconds(0.4f);
        Assert.Null(gc.MatchData);
        bed.Host.RunSeconds(0.1f);
        Assert.NotNull(gc.MatchData);
        Assert.Contains(GameStateEnum.Running, bed.States);
        Assert.Same(gc.MatchData, bed.Parts.Running.MatchData);

        // Long enough for the one-second fade back in, after which the screen is clear.
        bed.Host.RunSeconds(1.1f);
        Assert.False(fader.IsCovering);
        Assert.Single(Engine.FindObjectsOfType<Level>());
        Assert.Single(Engine.FindObjectsOfType<MatchData>());
        // One level, one match record and one Running announcement show that the ignored second
        // start left nothing behind.
        Assert.Equal(1, bed.States.Count(s => s == GameStateEnum.Running));
        Assert.Equal("running", AudioManager.Instance.Found().CurrentPlaylist);
    }
}
