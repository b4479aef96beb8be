using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Runs an effect over the direct children of <see cref="Sequence"/>: a colour fade of their image
/// and text and a scale-up, child after child, <see cref="SequenceDelay"/> seconds apart.
/// </summary>
public class VelkEffectSequencer : Component
{
    /// <summary>Its direct children are affected.</summary>
    public RectTransform? Sequence;

    /// <summary>Seconds between the starts of neighbouring children.</summary>
    public float SequenceDelay = 0.25f;

    /// <summary>Seconds of each child's effect.</summary>
    public float Duration = 0.5f;

    public bool DoFadeColor;
    public Color FadeColor = Color.White;
    public bool DoScale;

    /// <summary>Factor applied to each child's local scale.</summary>
    public float Scaling = 1.2f;

    /// <summary>Starts the effect on every direct child of <see cref="Sequence"/>.</summary>
    public void Run()
    {
        if (Sequence == null)
        {
            Log.Warning("VelkEffectSequencer: Sequence not set: " + Name);
            return;
        }
        var children = Sequence.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            float delay = i * SequenceDelay;
            if (DoFadeColor)
            {
                Fade(child.SceneObject.GetComponent<UiImage>(), delay);
                Fade(child.SceneObject.GetComponent<UiText>(), delay);
            }
            if (DoScale) child.ScaleTo(child.LocalScale * Scaling, Duration).SetDelay(delay);
        }
    }

    private void Fade(UiGraphic? graphic, float delay)
    {
        if (graphic == null) return;
        Tweens.To(() => graphic.Color, c => graphic.Color = c, FadeColor, Duration)
            .SetDelay(delay).SetLink(graphic.SceneObject);
    }
}
