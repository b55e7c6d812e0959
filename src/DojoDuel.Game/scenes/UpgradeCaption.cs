using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>Names the clan whose levels an upgrade overlay shows, following the slot the menu has on show.</summary>
public sealed class UpgradeCaption : Component
{
    public MainMenus? menu;
    public bool forWeapon;
    public Text? clan;
    public Text? line;
    public string[] clans = { "CRANE DOJO", "SHADOW CLAN" };
    public string[] lines = Array.Empty<string>();
    int shown = -2;

    protected override void Update()
    {
        var m = menu;
        if (m == null) return;
        int slot = forWeapon ? m.currentPlayerWeapon : m.currentPlayer;
        if (slot == shown || slot < 0 || slot >= clans.Length) return;
        shown = slot;
        if (clan != null) clan.text = clans[slot];
        if (line != null && slot < lines.Length) line.text = lines[slot];
    }
}
