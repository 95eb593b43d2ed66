namespace Engine;

/// <summary>An asset that is missing or cannot be read; the message names its path.</summary>
public sealed class AssetException(string message, Exception? inner = null) : Exception(message, inner);
