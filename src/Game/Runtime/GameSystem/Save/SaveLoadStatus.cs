namespace CrashCourse.Game;

/// <summary>How a save load went.</summary>
internal enum SaveLoadStatus
{
    /// <summary>No save file: a fresh record.</summary>
    NoFile,

    /// <summary>The file was read into the record.</summary>
    Loaded,

    /// <summary>The file was scrambled with another key but its plain part is the record: loaded, and written back with this key.</summary>
    Rekeyed,

    /// <summary>The file's contents were unreadable: it was renamed aside and a fresh record is used.</summary>
    KeptAside,

    /// <summary>The file could not be read (or not moved aside): a fresh record, and the file must not be overwritten.</summary>
    ReadFailed,
}
