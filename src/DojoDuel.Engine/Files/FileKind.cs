namespace DojoDuel.Engine;

/// <summary>What a path names, as far as reading or replacing it goes.</summary>
public enum FileKind
{
    /// <summary>Nothing there yet (or a link that points nowhere): a file may be made.</summary>
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    /// <summary>Only seen when links are not followed.</summary>
    SymbolicLink,
    /// <summary>The path cannot be looked at (no permission, a loop of links, a name too long).</summary>
    Unreachable,
}
