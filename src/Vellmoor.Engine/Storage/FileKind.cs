namespace Vellmoor.Engine.Storage;

/// <summary>What a path names, for <see cref="RegularFile.KindOf"/>.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,

    /// <summary>A pipe, device or socket: opening or reading it may block or never end.</summary>
    Special,

    /// <summary>Something may be there, but a folder on the way cannot be searched.</summary>
    Inaccessible,
}
