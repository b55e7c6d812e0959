namespace DojoDuel.Engine;

/// <summary>The keys and controller buttons the game can bind. Hosts map their devices onto these.</summary>
public enum Key
{
    None = 0,
    Escape, Enter, Space, Tab, Backspace, LeftShift, RightShift, LeftControl, LeftAlt,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    MouseLeft, MouseRight, MouseMiddle,
    PadSouth, PadEast, PadWest, PadNorth, PadStart, PadSelect,
    PadUp, PadDown, PadLeft, PadRight, PadLeftBumper, PadRightBumper, PadLeftTrigger, PadRightTrigger,
    PadLeftStick, PadRightStick,
    Count,
}
