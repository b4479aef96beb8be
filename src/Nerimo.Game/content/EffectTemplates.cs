/*
 * Registers three named, pooled templates whose factories go through Burst and differ only in
 * colours, particle count and speed.
 */
using Nerimo.Platform;

/// <summary>Hit effects: short particle bursts that remove themselves; pooled, and made ahead by the spawners that use them.</summary>
public static class EffectTemplates
{
    public static void RegisterAll()
    {
        // The lambda only describes how to build the effect. Each end colour has alpha 0, unlike
        // its start colour.
        Templates.Register("SplashEffect", () => Burst("SplashEffect", new Color(0.85f, 0.95f, 1f, 0.95f), new Color(0.6f, 0.85f, 1f, 0f), 22, 5f)).Pooled = true;
        Templates.Register("FishHitEffect", () => Burst("FishHitEffect", new Color(1f, 0.35f, 0.3f, 1f), new Color(1f, 0.6f, 0.2f, 0f), 14, 3.5f)).Pooled = true;
        Templates.Register("BigSplashEffect", () => Burst("BigSplashEffect", new Color(1f, 0.95f, 0.5f, 1f), new Color(0.6f, 1f, 0.8f, 0f), 36, 7f)).Pooled = true;
    }

    private static SceneObject Burst(string name, Color start, Color end, int count, float speed)
    {
        // Lifetime, size and gravity are set here for the three effects together, so a change
        // affects each of them.
        var o = new SceneObject(name);
        var p = o.AddComponent<ParticleBurst>();
        p.Count = count;
        p.Speed = speed;
        p.StartColor = start;
        p.EndColor = end;
        p.Lifetime = 0.7f;
        p.Size = 0.22f;
        p.Gravity = -1.2f;
        return o;
    }
}
