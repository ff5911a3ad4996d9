using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

/// <summary>Coin and star totals in the shipped forms, at the largest count a save can hold.</summary>
[Collection("GameState")]
public sealed class TotalsFitTests
{
    private static readonly string Largest = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The totals' labels: the coin and star counters of the top bars, forms and mission track, and the play screen's.
    private static bool IsTotal(Text t) => t.Node.Name is "CoinNum" or "StarNum" or "CurStarStr" || (t.Node.Name == "Count" && t.Node.Parent?.Name is "CoinBar" or "StCoinRoot");

    [Theory]
    [InlineData("layer_1", "layer_1")]
    [InlineData("leaderboard", "leaderboard")]
    public void Ten_digit_totals_stay_inside_their_boxes(string file, string bundle)
    {
        using var rig = new FormsRig();
        if (file != "layer_1") rig.Load((file, bundle));
        var archive = AssetArchive.FindLoaded(file + "/" + bundle + AssetManager.ArchiveSuffix)!;
        // The copies stay switched off: their forms' scripts do not run, only their labels are laid out.
        var holder = new Node("TotalsHolder");
        holder.AddComponent<Canvas>();
        holder.SetActive(false);
        var overflows = new List<string>();
        int seen = 0;
        foreach (var name in archive.GetAllAssetNames())
        {
            if (archive.LoadAsset<Node>(name) is not { } template || !template.GetComponentsInChildren<Text>(true).Any(IsTotal)) continue;
            var copy = template.Instantiate(holder);
            foreach (var t in copy.GetComponentsInChildren<Text>(true).Where(IsTotal))
            {
                seen++;
                t.Value = Largest;
                var box = RectTransform.Of(t.Node).Size;
                // A best-fit label shrinks until it fits; one left at its smallest size may still run over.
                bool fits = t.BestFit ? t.UsedSize > t.MinSize : t.PreferredSize.X <= box.X + 1;
                if (!fits) overflows.Add($"{name}: {t.Node.Path} needs {t.PreferredSize.X:0} at {(t.BestFit ? t.UsedSize : t.FontSize):0}, has {box.X:0}");
            }
            copy.Destroy();
        }
        Assert.True(seen > 0);
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }
}
