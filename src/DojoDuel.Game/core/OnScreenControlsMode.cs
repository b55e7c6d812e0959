namespace DojoDuel.Game;

/// <summary>When the match's on-screen joystick and buttons show (the display setting "On-screen controls").</summary>
public enum OnScreenControlsMode
{
    /// <summary>While the pointer was last on them; they fade a few seconds after keys or a pad take over.</summary>
    Automatic,
    Always,
    Never,
}
