using System.Collections;
using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Base of layouts driven by a refresh protocol: changes of the layout's own rectangle or of its
/// constraint children mark <see cref="RefreshFlag"/>, and one arrangement runs at the end of the
/// frame however many changes were reported in it.
/// </summary>
public abstract class VelkLayoutBase : Component
{
    public AlignAxisEnum AlignAxis = AlignAxisEnum.Horizontal;
    public VelkTools.Border Padding = new();

    /// <summary>Arrange at once in the next per-frame step.</summary>
    public bool RefreshNow;

    /// <summary>Free identifier for debugging.</summary>
    public int DebugId = -1;

    private Vector2 _lastSizeDelta;
    private Vector2 _lastAnchoredPosition;
    private Routine? _endOfFrame;

    /// <summary>An arrangement is pending for the end of the frame.</summary>
    public bool RefreshFlag { get; set; }

    /// <summary>True while the end-of-frame arrangement runs.</summary>
    public bool Refreshing { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Width and height of the object's rectangle.</summary>
    public Vector2 Size => RectTransform?.Size ?? Vector2.Zero;

    /// <summary><see cref="Size"/> less the padding.</summary>
    public Vector2 InnerSize
    {
        get
        {
            var size = Size;
            var p = Padding ?? new VelkTools.Border();
            return new Vector2(size.X - p.Left - p.Right, size.Y - p.Top - p.Bottom);
        }
    }

#pragma warning disable IDE0060 // children report with themselves as argument; any change refreshes the whole layout
    /// <summary>Marks a refresh unless the layout is arranging (its own moves must not re-trigger it).</summary>
    public void ChildSizeChanged(RectTransform child)
    {
        if (!Refreshing) RefreshFlag = true;
    }

    /// <summary>Marks a refresh unless the layout is arranging.</summary>
    public void ChildAnchoredPositionChanged(RectTransform child)
    {
        if (!Refreshing) RefreshFlag = true;
    }
#pragma warning restore IDE0060

    /// <summary>Arranges the children.</summary>
    public abstract void AutoArrange(AlignAxisEnum alignAxis);

    protected override void Awake()
    {
        Padding ??= new VelkTools.Border();
    }

    protected override void OnDestroy()
    {
    }

    protected override void OnEnable()
    {
        // Routines end when the object is deactivated; a disabled component keeps its routine.
        if (_endOfFrame == null || _endOfFrame.IsDone) _endOfFrame = StartRoutine(EndOfFrameLoop());
    }

    protected override void Start()
    {
    }

    protected override void Update()
    {
        if (RefreshNow)
        {
            RefreshNow = false;
            AutoArrange(AlignAxis);
            RememberChildPlacements();
        }
        var rt = RectTransform;
        if (rt == null) return;
        var size = rt.SizeDelta;
        var pos = rt.AnchoredPosition;
        if (size != _lastSizeDelta || pos != _lastAnchoredPosition) RefreshFlag = true;
        _lastSizeDelta = size;
        _lastAnchoredPosition = pos;
    }

    /// <summary>Runs the pending arrangement; called at the end of every frame.</summary>
    protected virtual void LateUpdate()
    {
        if (!RefreshFlag) return;
        Refreshing = true;
        try { AutoArrange(AlignAxis); }
        finally
        {
            RefreshFlag = false;
            Refreshing = false;
        }
        RememberChildPlacements();
    }

    private IEnumerator EndOfFrameLoop()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (Enabled && IsAlive) LateUpdate();
        }
    }

    // The children accept what the arrangement did, so it does not count as a change next frame.
    private void RememberChildPlacements()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponent<VelkLayoutConstraintsBase>()?.RememberPlacement();
    }
}
