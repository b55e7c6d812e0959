/*
 * Selects a button's tint while it is interactable; UISystem sets it from pointer and focus.
 */
namespace DojoDuel.Engine;

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Selected,
}
