namespace Nerimo.Platform;

/// <summary>
/// Drives a <see cref="UiDialogPresenter"/> once per frame, right after the UI pointer dispatch, so a
/// dialog is answered before game code runs its per-frame step.
/// </summary>
internal sealed class UiDialogFrameSystem : IFrameSystem
{
    private readonly UiDialogPresenter _presenter;

    public UiDialogFrameSystem(UiDialogPresenter presenter, Engine engine)
    {
        _presenter = presenter;
        Engine = engine;
    }

    public Engine Engine { get; }

    public FramePhase Phase => FramePhase.PointerDispatch;

    public void Step(float deltaTime) => _presenter.Step(Engine, deltaTime);
}
