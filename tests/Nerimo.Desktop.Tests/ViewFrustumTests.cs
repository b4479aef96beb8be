using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Desktop.Tests;

/// <summary>Which bounding spheres the renderer keeps for a camera at the origin looking along +z (60° high, 16:9).</summary>
public sealed class ViewFrustumTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, -0.1f, 0.5f, true)]    // straddles the near plane
    [InlineData(0f, 0f, 60f, 0.5f, false)]     // past the far plane
    [InlineData(0f, 0f, 50.3f, 0.5f, true)]    // reaches back over it
    [InlineData(0f, 6.5f, 10f, 0.5f, false)]   // above the top edge (half height 5.77 at z 10)
    [InlineData(0f, -6.0f, 10f, 0.5f, true)]   // its edge pokes in below
    [InlineData(11.0f, 0f, 10f, 0.5f, false)]  // right of the side edge (half width 10.26)
    [InlineData(-10.5f, 0f, 10f, 0.5f, true)]  // the left edge cuts it
    [InlineData(9f, 5f, 10f, 0.3f, true)]      // inside the corner
    [InlineData(0f, 30f, 10f, 22f, true)]      // far out (20.98 from the top plane), but large enough to reach in
    [InlineData(0f, 30f, 10f, 20f, false)]     // the same, just too small
    public void KeepsSpheresThatReachIntoTheView(float x, float y, float z, float radius, bool seen)
    {
        Camera camera = null!;
        _host.Engine.LoadScene(() =>
        {
            camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.FieldOfView = 60f;
        });
        var frustum = ViewFrustum.Of(camera, 16f / 9f, 0.3f, 50f);
        Assert.Equal(seen, frustum.Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void FollowsTheCameraTurning()
    {
        Camera camera = null!;
        _host.Engine.LoadScene(() => camera = new SceneObject("Camera").AddComponent<Camera>());
        camera.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var frustum = ViewFrustum.Of(camera, 16f / 9f, 0.3f, 50f);
        var ahead = camera.Transform.Forward * 10f;
        Assert.True(frustum.Sees(ahead, 0.5f));
        Assert.False(frustum.Sees(new Vector3(0f, 0f, 10f), 0.5f));
    }
}
