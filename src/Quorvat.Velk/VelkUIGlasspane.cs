namespace com.quorvat.tools.velk;

/// <summary>
/// Full-screen panel shown during screen transitions so that no input reaches the UI behind it.
/// The last one created is the <see cref="Singleton"/>.
/// </summary>
public class VelkUIGlasspane : VelkBaseUIController
{
    public static VelkUIGlasspane? Singleton;

    protected override void Awake()
    {
        base.Awake();
        Singleton = this;
    }
}
