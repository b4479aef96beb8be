namespace com.quorvat.tools.velk;

/// <summary>A screen or panel that can be shown and hidden.</summary>
public interface VelkUIControllerInterface
{
    /// <summary>Identifier of the controller.</summary>
    string? ID { get; }

    void Show();

    void Hide();
}
