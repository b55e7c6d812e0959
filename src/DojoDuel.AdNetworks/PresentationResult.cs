namespace DojoDuel.AdNetworks;

/// <summary>How a full-screen ad ended: closed after it ran its course, or skipped before the end of its video.</summary>
public enum PresentationResult
{
    Completed,
    Skipped,
}
