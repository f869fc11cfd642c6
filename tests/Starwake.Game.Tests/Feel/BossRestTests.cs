using System.Text;
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Engine.UI;
using Starwake.Game.Content;
using Starwake.Game.Enemies;
using Starwake.Game.Waves;
using Xunit.Abstractions;

namespace Starwake.Game.Tests.Feel;

// Every boss, flown as the shipped wave table flies it, rests and shows its bar below the HUD's top band.
public sealed class BossRestTests(ITestOutputHelper output)
{
    /// <summary>Every distinct boss row of the shipped wave table (a boss template with the path it flies).</summary>
    public static TheoryData<string> ShippedBossRows()
    {
        var rows = new TheoryData<string>();
        var path = System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "data", "data.csv");
        foreach (var line in File.ReadLines(path).Skip(1).Distinct())
        {
            var f = line.Split(',');
            if (f.Length == 7 && int.TryParse(f[0], out int id) && id >= 6 && id <= 9) rows.Add(line);
        }
        return rows;
    }

    private static string TableWithFirstLevel(string row)
    {
        var sb = new StringBuilder(Data.Header).Append('\n');
        for (int i = 0; i < 200; i++) sb.Append(i == 0 ? row : "0,0,false,1,5,0,-1").Append('\n');
        return sb.ToString();
    }

    [Theory]
    [MemberData(nameof(ShippedBossRows))]
    public void A_boss_rests_and_shows_its_bar_below_the_hud(string row)
    {
        var game = new RealGame(seed: 5, beforeBoot: w => w.Assets.Register(Data.AssetName, TableWithFirstLevel(row)));
        game.StartRun();
        game.Ship.Entity.SetActive(false); // no guns: the boss lives through the whole check

        // The HUD band the play area must stay under: the top bar's lower edge on screen.
        var topBar = game.Ui.playPanel!.FindChild("TopBar")!.GetComponent<RectTransform>()!;
        float hudBottomPx = topBar.GetWorldRect().Min.Y;
        Assert.True(hudBottomPx >= Camera.Of(game.World).WorldToScreen(new Vec3(0f, PlayField.TopY, 0f)).Y - 1f,
            "the play field's top must not reach into the HUD band");

        BossController? boss = null;
        Assert.True(game.Host.StepUntil(() => (boss = game.World.FindComponent<BossController>()) != null, 4f), "no boss came");
        var body = boss!.Entity.FindChild("Body")!.GetComponent<SpriteRenderer>()!;
        var bar = game.World.FindComponent<HealthEnemy>()!;
        var barRect = bar.Entity.Parent!.GetComponent<RectTransform>()!;
        bool barShown = boss.Entity.Tag is not (BossController.Boss2Tag or BossController.Boss8Tag);

        float highestTop = float.MinValue, highestBar = float.MinValue;
        // The entry takes 2.5 s; from then on the boss is at rest (or looping its path) for the rest of the check.
        game.Host.StepSeconds(2.6f);
        for (int frame = 0; frame < 60 * 12 && boss.Entity.ActiveInHierarchy; frame++)
        {
            game.Host.Step();
            float top = boss.Entity.Position.Y + body.Size.Y / 2f;
            highestTop = MathF.Max(highestTop, top);
            if (barShown) highestBar = MathF.Max(highestBar, barRect.GetWorldRect().Max.Y);
        }
        output.WriteLine($"{boss.displayName}: highest top {highestTop:0.00} (limit {PlayField.TopY:0.00}), bar top {highestBar:0} px (limit {hudBottomPx:0})");
        Assert.True(highestTop <= PlayField.TopY + 1e-3f, $"{boss.displayName} rose to {highestTop:0.00}, into the HUD band at {PlayField.TopY:0.00}");
        if (barShown) Assert.True(highestBar <= hudBottomPx + 0.5f, $"{boss.displayName}'s bar rose to {highestBar:0} px, into the HUD band at {hudBottomPx:0}");
    }
}
