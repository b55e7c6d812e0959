namespace DojoDuel.AdNetworks;

/// <summary>What a full-screen overlay looks like: a still ad with a close button, a video, or the app-open card.</summary>
internal enum OverlayMode
{
    Interstitial,
    Video,
    AppOpen,
}
