/*
 * Names reasons a showing can fail; an unset value reads as Unknown, the zero member.
 */
namespace DojoDuel.AdNetworks;

public enum ShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    VideoPlayerError,
    InvalidArgument,
    AlreadyShowing,
    InternalError,
}
