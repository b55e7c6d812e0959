/*
 * Tells an IInitializationListener why starting failed; FallbackAds sends InvalidArgument for a
 * blank game id.
 */
namespace DojoDuel.AdNetworks;

public enum InitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
    AdBlockerDetected,
}
