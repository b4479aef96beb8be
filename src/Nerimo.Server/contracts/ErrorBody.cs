namespace Nerimo.Server;

/// <summary>Every error answer: the HTTP status again and a short code.</summary>
public sealed record ErrorBody(int Status, string Code);
