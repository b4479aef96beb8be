namespace Nerimo.Tests.Game;

/// <summary>One game started without network, in its menu, for cases that only look or leave it as it was.</summary>
public sealed class OfflineGameFixture : IDisposable
{
    internal GameTestBed Bed { get; } = new(offline: true);

    public void Dispose() => Bed.Dispose();
}
