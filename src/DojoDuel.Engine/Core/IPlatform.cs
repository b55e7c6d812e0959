namespace DojoDuel.Engine;

/// <summary>What the host does for the game outside the frame loop.</summary>
public interface IPlatform
{
    /// <summary>Opens an address in the system's browser. Only called with checked http or https addresses.</summary>
    void OpenUrl(Uri pAddress);
}
