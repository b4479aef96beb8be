namespace Nerimo.Server;

/// <summary>The answer to a submitted score: whether it became the best, and the best with its rank.</summary>
public sealed record SubmitResult(bool Improved, ScoreEntry Best);
