using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Builders of UI effects.</summary>
public static class VelkExtTools
{
    /// <summary>Fade sequences of images and texts.</summary>
    public static class Fadekit
    {
        /// <summary>
        /// Fades every target in to the alpha of a <see cref="VelkImageTextSequencerConfig"/> on its
        /// object (1 without one), holds it and fades it out, all targets in parallel. The sequence
        /// plays on its own; <paramref name="onComplete"/> runs at its end. Without targets it never ends.
        /// </summary>
        public static Sequence CreateFadeInOutSequence(Component[] targets, float fadeDuration, float visibleDuration, Ease fadeInEase, Action onComplete) =>
            Create(targets, -1f, fadeDuration, visibleDuration, fadeInEase, onComplete);

        /// <summary>Like the other form, with <paramref name="fadeInAlpha"/> for every target.</summary>
        public static Sequence CreateFadeInOutSequence(Component[] targets, float fadeInAlpha, float fadeDuration, float visibleDuration, Ease fadeInEase, Action onComplete) =>
            Create(targets, fadeInAlpha, fadeDuration, visibleDuration, fadeInEase, onComplete);

        // A negative alpha means: ask each target's object for its configured alpha.
        private static Sequence Create(Component[] targets, float fadeInAlpha, float fadeDuration, float visibleDuration, Ease ease, Action onComplete)
        {
            var outer = Tweens.Sequence();
            if (targets != null)
            {
                for (int i = 0; i < targets.Length; i++)
                {
                    var target = targets[i];
                    if (target == null || !target.IsAlive) continue;
                    var image = target.SceneObject.GetComponent<UiImage>();
                    var text = target.SceneObject.GetComponent<UiText>();
                    if (image == null && text == null)
                    {
                        Log.Error("Only Image and Text components are allowed");
                        continue;
                    }
                    float alpha = fadeInAlpha;
                    if (alpha < 0f)
                    {
                        var config = target.SceneObject.GetComponent<VelkImageTextSequencerConfig>();
                        alpha = config != null ? config.Alpha : 1f;
                    }
                    if (image != null) AddFade(outer, image, alpha, fadeDuration, visibleDuration, ease);
                    if (text != null) AddFade(outer, text, alpha, fadeDuration, visibleDuration, ease);
                }
            }
            if (onComplete != null) outer.OnComplete(onComplete);
            return outer;
        }

        private static void AddFade(Sequence outer, UiGraphic graphic, float alpha, float fadeDuration, float visibleDuration, Ease ease)
        {
            graphic.Alpha = 0f;
            Func<Color> get = () => graphic.Color;
            Action<Color> set = c => graphic.Color = c;
            var inner = Tweens.Sequence()
                .Append(Tweens.ToAlpha(get, set, alpha, fadeDuration).SetEase(ease))
                .AppendInterval(MathF.Max(0f, visibleDuration))
                .Append(Tweens.ToAlpha(get, set, 0f, fadeDuration));
            outer.Insert(0f, inner);
        }
    }
}
