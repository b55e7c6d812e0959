namespace DojoDuel.AdNetworks;

/// <summary>Why the primary network could not do something.</summary>
public class AdError(string pMessage)
{
    readonly string message = pMessage;

    public string GetMessage() => message;

    public override string ToString() => message;
}
