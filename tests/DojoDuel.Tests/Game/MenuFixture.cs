using DojoDuel.AdNetworks;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Game;

/// <summary>The game opened on the main menu (two frames in), with the menu's own questions.</summary>
public sealed class MenuFixture : GameHarness
{
    public MenuFixture(Action<KeyValueStore>? pSeed = null, AdConfig? pAds = null) : base(pSeed, pAds: pAds)
    {
        host.Frames(2);
    }

    public MainMenus Menu => Find<MainMenus>()!;

    /// <summary>Which of the four panels shows: Main, TeamChoice, FightTypeChoice, FighterPicks or Between.</summary>
    public string State
    {
        get
        {
            var m = Menu;
            if (m.mainMenu!.activeSelf) return "Main";
            if (m.teamSelectionMenu!.activeSelf) return "TeamChoice";
            if (m.fightTypeSelectionMenu!.activeSelf) return "FightTypeChoice";
            if (m.playerSelectionMenu!.activeSelf) return "FighterPicks";
            return "Between";
        }
    }
}
