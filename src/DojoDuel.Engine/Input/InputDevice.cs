namespace DojoDuel.Engine;

/// <summary>The kind of device something was last pressed on.</summary>
public enum InputDevice
{
    None,
    Pointer,
    Keyboard,
    Pad,
}
