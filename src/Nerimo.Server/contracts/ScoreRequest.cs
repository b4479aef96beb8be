/*
 * Carries a submitted score; null keeps a missing value distinct from zero.
 */
namespace Nerimo.Server;

public sealed record ScoreRequest(long? Score);
