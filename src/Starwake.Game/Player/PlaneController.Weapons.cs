using System.Globalization;
using Starwake.Engine;

namespace Starwake.Game.Player;

// Weapon level and gun sets.
public sealed partial class PlaneController
{
    public const int MaxLevel = 3;

    /// <summary>
    /// Switches on every gun set whose name contains the current level's digits (plain substring test) and starts
    /// its shot controllers; every other entry is switched off.
    /// </summary>
    public void SetShoot()
    {
        string digits = lv.ToString(CultureInfo.InvariantCulture);
        foreach (var set in LvPlayers)
        {
            if (set == null) continue;
            if (set.Name.Contains(digits, StringComparison.Ordinal))
            {
                set.SetActive(true);
                ShipPatterns.StartAllControllers(set);
            }
            else
            {
                set.SetActive(false);
            }
        }
    }

    /// <summary>One weapon level up, at most 3; the guns are set again either way.</summary>
    public void AddUpLvItem()
    {
        lv = Math.Min(lv + 1, MaxLevel);
        SetShoot();
    }
}
