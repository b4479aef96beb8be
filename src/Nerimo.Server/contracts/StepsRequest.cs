/*
 * Carries a step count; null keeps a missing value distinct from zero.
 */
namespace Nerimo.Server;

public sealed record StepsRequest(int? Steps);
