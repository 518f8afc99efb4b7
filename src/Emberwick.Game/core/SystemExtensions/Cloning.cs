using SaveManager;

namespace SystemExtensions;

public static class Cloning
{
    /// <summary>
    /// A new object graph equal to <paramref name="obj"/>'s, made by writing it as a save stream into
    /// memory and reading it back, so sharing within the graph is kept. Takes the types the save files
    /// store; any other type, or a failure of either step, reaches the caller as an exception.
    /// </summary>
    public static T DeepClone<T>(T obj) where T : class
    {
        using var ms = new MemoryStream();
        SaveFormat.Write(ms, obj);
        ms.Position = 0;
        return (T)(SaveReader.Read(ms, obj.GetType()) ?? throw new SaveFormatException("The copy has another root type."));
    }
}
