/*
 * Checks what DestroySelfParticleSystem does with an effect once its delay is over: hand it back
 * to an ObjectPool, or destroy it. Effect builds the object with or without a pool identifier, and
 * the test builds the scene with or without a pool, then runs frames of 0.25 s past the delay of
 * 0.5 s.
 */
using com.quorvat.tools.camera;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Cameras;

public class ParticleReturnTests
{
    private static SceneObject Effect(bool pooled)
    {
        var o = new SceneObject("Splash");
        var particles = o.AddComponent<ParticleBurst>();
        // Keeps the burst from destroying the object itself, so that the outcome comes from
        // DestroySelfParticleSystem alone.
        particles.DestroyWhenDone = false;
        if (pooled)
        {
            var id = o.AddComponent<ObjectPoolIdentifier>();
            id.Pool = "splash";
            id.Number = 4;
        }
        o.AddComponent<DestroySelfParticleSystem>().Delay = 0.5f;
        return o;
    }

    /// <summary>
    /// Going back takes both a pool in the scene and an identifier on the effect; if either is
    /// missing the object is destroyed. The variable pool stays null without a pool, which is
    /// harmless because only the kept case reads it.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void AfterTheDelayAPooledEffectGoesBackElseItIsDestroyed(bool withPool, bool pooled, bool kept)
    {
        using var scene = new CameraTestScene(step: 0.25f);
        SceneObject? effect = null;
        ObjectPool pool = null!;
        scene.Build(() =>
        {
            if (withPool) pool = new SceneObject("Pool").AddComponent<ObjectPool>();
            effect = Effect(pooled);
        });
        scene.Host.RunFrame();
        Assert.NotNull(effect);
        Assert.True(effect.ActiveSelf);
        scene.Host.RunFrames(2);

        Assert.Equal(kept, effect.IsAlive);
        if (!kept) return;
        Assert.False(effect.ActiveSelf);

        // Taken out again, it returns once more after its delay.
        var again = pool.Get<ParticleBurst>("splash");
        Assert.NotNull(again);
        Assert.Same(effect, again.SceneObject);
        // Activating the object starts the delay afresh; three frames are 0.75 s, enough to send
        // it back a second time.
        again.SceneObject.SetActive(true);
        scene.Host.RunFrames(3);
        Assert.True(effect.IsAlive);
        Assert.False(effect.ActiveSelf);
    }
}
