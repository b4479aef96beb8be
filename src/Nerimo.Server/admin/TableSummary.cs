namespace Nerimo.Server;

/// <summary>A table's row count and a SHA-256 over its rows (sorted, so both stores' orders give the same sum).</summary>
public sealed record TableSummary(string Table, long Rows, string Checksum);
