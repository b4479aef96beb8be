namespace Nerimo.Server;

/// <summary>One admin action: who did what to what, and when (Unix milliseconds).</summary>
public sealed record AuditEntry(long Seq, long At, string Actor, string Action, string Target, string Detail);
