namespace Nerimo.Server;

/// <summary>The store could not take the request in time (a lock held elsewhere, no free connection); worth a retry.</summary>
public sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
