/*
 * Holds the state of one banner and tells the host whenever that state changes. The constructor
 * registers the view in the host's list and Destroy removes it. LoadAd answers later through
 * Loaded or Failed, which update the fields, refresh the host's banner and then raise the event.
 */
namespace DojoDuel.AdNetworks;

/// <summary>A primary-network banner. Once loaded it shows by itself, until hidden, covered or destroyed.</summary>
public sealed class BannerView
{
    readonly AdNetworkHost host;
    internal bool loaded;
    internal bool hidden;
    internal bool destroyed;
    internal FakeProduct? product;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        host = AdNetworkHost.Require();
        this.adUnitId = adUnitId;
        this.size = size;
        this.position = position;
        host.banners.Add(this);
    }

    public string adUnitId { get; }
    public AdSize size { get; }
    public AdPosition position { get; }

    /// <summary>
    /// Hiding is kept apart from loading: a banner hidden while its load is pending stays hidden
    /// when the load succeeds, until Show is called.
    /// </summary>
    internal bool displayable => loaded && !hidden && !destroyed;

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        PrimaryNetwork.Load(host, AdKind.Banner, Loaded, Failed);
    }

    void Loaded()
    {
        // Destroy may have come while the load was pending; its late answer is then dropped
        // without an event.
        if (destroyed) return;
        loaded = true;
        product = FakeProducts.Pick(host);
        host.RefreshBanner();
        OnBannerAdLoaded?.Invoke();
    }

    void Failed(LoadAdError pError)
    {
        if (destroyed) return;
        // A failed reload also withdraws a banner that an earlier load had filled.
        loaded = false;
        host.RefreshBanner();
        OnBannerAdLoadFailed?.Invoke(pError);
    }

    public void Hide()
    {
        hidden = true;
        host.RefreshBanner();
    }

    public void Show()
    {
        hidden = false;
        host.RefreshBanner();
    }

    public void Destroy()
    {
        destroyed = true;
        host.banners.Remove(this);
        host.RefreshBanner();
    }
}
