namespace DojoDuel.AdNetworks;

/// <summary>Hears how starting the fallback network went.</summary>
public interface IInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(InitializationError error, string message);
}
