namespace SaveManager;

/// <summary>A stream that is not a readable save: wrong shape, wrong types, or limits exceeded.</summary>
public sealed class SaveFormatException(string message, Exception? inner = null) : Exception(message, inner);
