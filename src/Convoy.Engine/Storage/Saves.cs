namespace Convoy.Engine.Storage;

/// <summary>The current world's save files, in the short form game code uses.</summary>
public static class Saves
{
    public static SaveGame Store => World.Current.Saves;

    public static void Save(string id, bool[] value) => Store.Save(id, value);

    public static void Save(string id, int[] value) => Store.Save(id, value);

    public static void Save(string id, float[] value) => Store.Save(id, value);

    public static void Save(string id, int value) => Store.Save(id, value);

    /// <summary>Saves values that belong together so that they land whole.</summary>
    public static void Save(SaveGroup group) => Store.Save(group);
}
