/*
 * Checks a row of three result stars: which images a score turns on, which sounds are played at
 * what pitch, and when each star is revealed. Build makes three parallel image sets, where index i
 * in each set belongs to the same star, and lets a callback change the settings before the first
 * frame. Each test calls Init, then Play with a score and thresholds, and reads the outcome from
 * the active images or the recorded audio. Reveals with a delay need host frames to appear, so
 * those tests step time after Play.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk;

public class VelkResultStarsTests
{
    private static readonly int[] Thresholds = { 10, 20, 30 };

    private static VelkResultStars Build(VelkTestBed bed, Action<VelkResultStars>? configure = null)
    {
        VelkResultStars stars = null!;
        bed.Build(root =>
        {
            var row = UiFactory.CreateStretched(root, "Stars");
            stars = row.SceneObject.AddComponent<VelkResultStars>();
            RectTransform[] Make(string kind)
            {
                var list = new RectTransform[3];
                for (int i = 0; i < 3; i++)
                    list[i] = UiFactory.CreateImage(row, kind + i, Sprite.Star(), Color.White, UiAnchors.Center, new Vector2(i * 200, 0), new Vector2(150, 150)).RectTransform;
                return list;
            }
            stars.FulfilledStars = Make("Full");
            stars.MissedStars = Make("Missed");
            stars.OpenStars = Make("Open");
            stars.MAStarFulfilledAudioClip = "star";
            stars.MAStarMissedAudioClip = "miss";
            configure?.Invoke(stars);
        });
        return stars;
    }

    /// <summary>
    /// Writes one group per star, closed by a bar: F, m and o stand for an active fulfilled, missed
    /// and open image. More than one letter can appear, since the images are switched separately.
    /// </summary>
    private static string Look(VelkResultStars s)
    {
        var look = "";
        for (int i = 0; i < 3; i++)
            look += (s.FulfilledStars[i].SceneObject.ActiveSelf ? "F" : "") + (s.MissedStars[i].SceneObject.ActiveSelf ? "m" : "") + (s.OpenStars[i].SceneObject.ActiveSelf ? "o" : "") + "|";
        return look;
    }

    /// <summary>
    /// Reaching a threshold exactly is enough: 20 against 10, 20, 30 fulfils two stars. Each
    /// further fulfilled star multiplies the pitch by 1.1, giving 1, 1.1, 1.21, while misses stay
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(5, "m|m|m|", "miss:1|miss:1|miss:1")]
    [InlineData(20, "Fm|Fm|m|", "star:1|star:1.1|miss:1")]
    [InlineData(30, "Fm|Fm|Fm|", "star:1|star:1.1|star:1.21")]
    [InlineData(-1, "m|m|m|", "miss:1|miss:1|miss:1")]
    public void StarsAreFulfilledAgainstTheirThresholdsWithARisingPitch(int score, string expectedLook, string expectedSounds)
    {
        using var bed = new VelkTestBed();
        var stars = Build(bed);
        stars.Init();
        // Init leaves just the missed images active. A fulfilled star therefore reads Fm later:
        // its image is added and the missed one stays on.
        Assert.Equal("m|m|m|", Look(stars));

        stars.Play(score, Thresholds); // no delays: all reveals happen within the call

        Assert.Equal(expectedLook, Look(stars));
        var sounds = new List<string>();
        // Rounding hides float error in products such as 1.1 * 1.1, and the invariant culture
        // keeps the decimal point whatever the machine's locale.
        foreach (var p in bed.Audio.Played) sounds.Add(p.Group + ":" + MathF.Round(p.Pitch, 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expectedSounds, string.Join("|", sounds));
    }

    [Fact]
    public void RevealsFollowTheDelaysAndPunchFulfilledStars()
    {
        using var bed = new VelkTestBed();
        var stars = Build(bed, s =>
        {
            s.DelayAtStart = 0.5f;
            s.DelayBetween = 0.25f;
            s.FulfilledEffect = VelkResultStars.EffectEnum.Punch;
            s.FulFilledEffectDuration = 0.5f;
            s.FulFilledEffectStrength = 0.5f;
        });
        stars.Init();
        stars.Play(30, Thresholds);

        var revealed = new float[3];
        bool punched = false;
        // 120 frames at 60 per second are 2 s. The last reveal is due at 0.5 + 2 * 0.25 = 1 s and
        // its punch ends at 1.5 s, so the final scale is read at rest.
        for (int frame = 1; frame <= 120; frame++)
        {
            bed.Host.RunFrame();
            // Zero means not seen yet, so the first frame with the star active is kept.
            for (int i = 0; i < 3; i++)
                if (revealed[i] == 0 && stars.FulfilledStars[i].SceneObject.ActiveSelf) revealed[i] = frame / 60f;
            // The scale returns to 1 after the punch, so it has to be sampled on each frame.
            punched |= stars.FulfilledStars[0].LocalScale.X > 1.05f;
        }

        Assert.InRange(revealed[0], 0.48f, 0.54f);
        Assert.InRange(revealed[1], 0.73f, 0.79f);
        Assert.InRange(revealed[2], 0.98f, 1.04f);
        Assert.True(punched);
        Assert.Equal(1f, stars.FulfilledStars[2].LocalScale.X, 3);
    }

    [Fact]
    public void ARevealStillPendingWhenTheRowIsHiddenIsDropped()
    {
        using var bed = new VelkTestBed();
        var stars = Build(bed, s => s.DelayBetween = 0.5f);
        stars.Init();
        stars.Play(30, Thresholds);
        Assert.True(stars.FulfilledStars[0].SceneObject.ActiveSelf); // no start delay: within the call

        // Star 0 is out, the others are due at 0.5 s and 1 s. The 2 s spent hidden would cover
        // both, yet showing the row again must not bring them back.
        stars.SceneObject.SetActive(false);
        bed.Host.RunSeconds(2f);
        stars.SceneObject.SetActive(true);
        Assert.Equal("Fm|m|m|", Look(stars));
    }

    [Fact]
    public void TooFewThresholdsAreReportedAndCountAsMissed()
    {
        using var bed = new VelkTestBed();
        var stars = Build(bed);
        stars.Init();
        // 100 would beat any of the usual thresholds, so stars 1 and 2 are missed purely because
        // they have no needed score.
        stars.Play(100, new[] { 10 });
        Assert.Equal("Fm|m|m|", Look(stars));
        Assert.True(Log.Contains(LogLevel.Error, "VelkResultStars: 3 stars but 1 needed scores"));
    }
}
