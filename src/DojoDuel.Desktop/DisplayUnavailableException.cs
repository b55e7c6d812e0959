namespace DojoDuel.Desktop;

/// <summary>There is no display to open a window on (no DISPLAY / WAYLAND_DISPLAY, or the window did not come up).</summary>
public sealed class DisplayUnavailableException(string pMessage) : Exception(pMessage);
