/*
 * Tells how a showing ended; Completed is zero, so an unset value reads as Completed, not Unknown.
 */
namespace DojoDuel.AdNetworks;

public enum ShowCompletionState
{
    Completed,
    Skipped,
    Unknown,
}
