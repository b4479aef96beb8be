/*
 * Carries the new name; null stands for a body without one.
 */
namespace Nerimo.Server;

public sealed record RenameRequest(string? Name);
