using System.Numerics;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Reveals a row of stars one after another, each fulfilled or missed against its score threshold,
/// with an optional punch and a sound whose pitch rises from star to star.
/// </summary>
public class VelkResultStars : Component
{
    /// <summary>Effect on a fulfilled star.</summary>
    public enum EffectEnum
    {
        None = 0,
        Punch = 1,
    }

    /// <summary>Seconds between the reveals of two neighbouring stars.</summary>
    public float DelayBetween;

    /// <summary>Seconds before the first star.</summary>
    public float DelayAtStart;

    public EffectEnum FulfilledEffect = EffectEnum.None;

    /// <summary>Seconds of the punch.</summary>
    public float FulFilledEffectDuration = 1f;

    /// <summary>Punch strength; also drives its vibration count and elasticity.</summary>
    public float FulFilledEffectStrength = 1f;

    /// <summary>Sound group for a fulfilled star.</summary>
    public string? MAStarFulfilledAudioClip;

    /// <summary>Sound group for a missed star.</summary>
    public string? MAStarMissedAudioClip;

    /// <summary>Pitch factor per star index for the fulfilled sound.</summary>
    public float PitchRaisePerStar = 1.1f;

    /// <summary>
    /// Pitch factor of each star's sound by index; when set it replaces <see cref="PitchRaisePerStar"/>,
    /// so the stars can climb a musical scale. Stars past its end keep its last factor.
    /// </summary>
    public float[]? StarPitches;

    /// <summary>Images shown when fulfilled; their count is the number of stars.</summary>
    public RectTransform[] FulfilledStars = Array.Empty<RectTransform>();

    /// <summary>Images shown when missed.</summary>
    public RectTransform[] MissedStars = Array.Empty<RectTransform>();

    /// <summary>Images hidden by <see cref="Init"/>.</summary>
    public RectTransform[] OpenStars = Array.Empty<RectTransform>();

    private int StarCount => FulfilledStars?.Length ?? 0;

    /// <summary>Puts every star into the missed look.</summary>
    public void Init()
    {
        for (int i = 0; i < StarCount; i++)
        {
            SetActive(FulfilledStars, i, false);
            SetActive(OpenStars, i, false);
            SetActive(MissedStars, i, true);
        }
    }

    /// <summary>
    /// Reveals star i after <see cref="DelayAtStart"/> + i × <see cref="DelayBetween"/> seconds;
    /// it is fulfilled when <paramref name="score"/> reaches <paramref name="neededScore"/>[i].
    /// </summary>
    public void Play(int score, int[]? neededScore)
    {
        int count = StarCount;
        var needed = neededScore ?? Array.Empty<int>();
        int thresholds = needed.Length;
        if (thresholds < count)
            Log.Error("VelkResultStars: " + count + " stars but " + thresholds + " needed scores on " + Name + "; the stars without one count as missed");
        for (int i = 0; i < count; i++)
        {
            int index = i;
            bool fulfilled = i < thresholds && score >= needed[i];
            EngineTools.InvokeDelayed(this, DelayAtStart + i * DelayBetween, () => Reveal(index, fulfilled));
        }
    }

    private void Reveal(int i, bool fulfilled)
    {
        if (fulfilled)
        {
            SetActive(FulfilledStars, i, true);
            if (FulfilledEffect == EffectEnum.Punch && FulfilledStars[i] != null)
            {
                float s = FulFilledEffectStrength;
                FulfilledStars[i].PunchScale(new Vector3(s, s, s), FulFilledEffectDuration, (int)(s * 5f), s);
            }
            if (!string.IsNullOrEmpty(MAStarFulfilledAudioClip))
                VelkAudio.Play(MAStarFulfilledAudioClip, 1f, PitchOf(i));
        }
        else
        {
            SetActive(MissedStars, i, true);
            if (!string.IsNullOrEmpty(MAStarMissedAudioClip)) VelkAudio.Play(MAStarMissedAudioClip);
        }
    }

    /// <summary>The pitch factor the fulfilled sound of star <paramref name="i"/> plays at.</summary>
    public float PitchOf(int i)
    {
        if (StarPitches is { Length: > 0 } pitches) return pitches[Math.Clamp(i, 0, pitches.Length - 1)];
        return MathF.Pow(PitchRaisePerStar, i);
    }

    private void SetActive(RectTransform[] stars, int i, bool active)
    {
        if (stars == null || i >= stars.Length || stars[i] == null)
        {
            Log.Error("VelkResultStars: star " + i + " missing in a star list of " + Name);
            return;
        }
        stars[i].SceneObject.SetActive(active);
    }
}
