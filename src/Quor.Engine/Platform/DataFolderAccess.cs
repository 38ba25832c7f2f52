namespace Quor.Engine.Platform;

/// <summary>What the program may do with its data folder.</summary>
public enum DataFolderAccess
{
    /// <summary>The folder is this program's to read and write; the lock is held.</summary>
    Writable,
    /// <summary>The folder cannot be written (a read-only disk or folder): play goes on without saving.</summary>
    ReadOnly,
    /// <summary>Another game holds the folder's lock.</summary>
    InUse,
    /// <summary>The lock file's place holds something that is not a plain file (a folder, a link, a pipe): the lock cannot be taken.</summary>
    LockBlocked,
}
