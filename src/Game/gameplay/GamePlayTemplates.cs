using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The play screen's small templates ("ClearEff", "CellClearEff") from the UI archive, with plain built ones
/// standing in when the archive is not loaded (tools and tests).
/// </summary>
internal static class GamePlayTemplates
{
    private static readonly Dictionary<string, Node> Built = new();

    public static Node Make(string name, Node parent)
    {
        var archive = AssetArchive.FindLoaded(GameDef.UILAYER_PATH_LAYER_1 + "/" + GameDef.UILAYER_PATH_LAYER_1 + AssetManager.ArchiveSuffix);
        var template = archive != null && archive.Contains(name) ? archive.LoadAsset<Node>(name) : null;
        template ??= BuiltTemplate(name);
        return template.Instantiate(parent);
    }

    private static Node BuiltTemplate(string name)
    {
        if (Built.TryGetValue(name, out var t)) return t;
        t = Node.CreateDetached(name);
        if (name == "ClearEff")
        {
            t.AddComponent<ClearEffectWord>();
            var word = Node.CreateDetached("Word");
            word.SetParent(t);
            RectTransform.Of(word).SizeDelta = new Vector2(500, 120);
            word.AddComponent<Text>().RaycastTarget = false;
        }
        else if (name == "CellClearEff")
        {
            t.AddComponent<CellClearBurst>();
        }
        Built[name] = t;
        return t;
    }
}
