namespace DojoDuel.Tests;

/// <summary>A theory that needs a private device node, which only root can make; skipped, with the reason, otherwise.</summary>
public sealed class RootOnlyTheoryAttribute : TheoryAttribute
{
    public RootOnlyTheoryAttribute()
    {
        if (!SpecialFiles.CanMakeDevices) Skip = "making a private device node (mknod) needs root on Linux";
    }
}
