using DojoDuel.Engine;

namespace DojoDuel.Headless;

/// <summary>No browser headless: the runtime has already logged the address; nothing else happens.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public readonly List<Uri> opened = new();

    public void OpenUrl(Uri pAddress) => opened.Add(pAddress);
}
