using System.Collections;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Sits on an object with a collider: <see cref="MouseOverUI"/> is true during a frame in which the
/// pointer is over any such object, and false again at the end of every frame.
/// </summary>
public class VelkMouseOverTrigger : Component, IColliderPointerHandler
{
    /// <summary>The pointer is over a trigger object this frame.</summary>
    public static bool MouseOverUI;

    private bool _started;

    protected override void Awake()
    {
        ColliderPointerSystem.Ensure(Engine.Current);
    }

    protected override void Start()
    {
        MouseOverUI = false;
        _started = true;
        StartRoutine(ClearAtEndOfFrame());
    }

    protected override void OnEnable()
    {
        // Routines stop with the object; a trigger that comes back resumes clearing.
        if (_started) StartRoutine(ClearAtEndOfFrame());
    }

    private IEnumerator ClearAtEndOfFrame()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            MouseOverUI = false;
        }
    }

    public void OnColliderPointerOver() => MouseOverUI = true;

    public void OnColliderPointerUp() => Log.Info("Pointer Up");

    public void OnColliderPointerEnter() { }

    public void OnColliderPointerExit() { }

    public void OnColliderPointerDown() { }
}
