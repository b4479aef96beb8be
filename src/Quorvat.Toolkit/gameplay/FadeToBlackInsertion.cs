using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>An insertion that runs the fade controller one way.</summary>
public class FadeToBlackInsertion : Insertion
{
    public enum FadeDirectionEnum
    {
        FadeOutToBlack = 0,
        FadeInFromBlack = 1,
    }

    public FadeDirectionEnum FadeDirection = FadeDirectionEnum.FadeOutToBlack;

    /// <summary>Held for the designer; the fader's own duration is used.</summary>
    public float Duration;

    private FadeToBlack? _fader;

    protected override void Start()
    {
        _fader = FadeToBlack.Singleton;
        if (_fader == null) Log.Error("No fader found");
    }

    public override PromiseAction Play()
    {
        // Played before its own start step ran: the fader may exist already.
        if (_fader == null || !_fader.IsAlive) _fader = FadeToBlack.Singleton;
        if (_fader == null)
        {
            Log.Error("fade not played because no fader set");
            return PromiseAction.Rejected();
        }
        return FadeDirection == FadeDirectionEnum.FadeOutToBlack
            ? _fader.FadeTo(1f, _fader.FadeDuration)
            : _fader.FadeTo(0f, _fader.FadeDuration);
    }
}
