/*
 * Tells an ILoadListener why a load failed, such as NoFill after an unlucky roll.
 */
namespace DojoDuel.AdNetworks;

public enum LoadError
{
    Unknown,
    NotInitialized,
    InternalError,
    InvalidArgument,
    NoFill,
    Timeout,
}
