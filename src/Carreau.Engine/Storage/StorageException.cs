namespace Carreau.Engine.Storage;

/// <summary>A stored file could not be opened, read or written; the message says which and why.</summary>
public sealed class StorageException(string message, Exception inner) : Exception(message, inner);
