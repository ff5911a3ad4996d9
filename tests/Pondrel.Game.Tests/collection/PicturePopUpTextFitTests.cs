/*
 * Opens the picture pop-ups in each supported language and collects the texts that run over their
 * panels. A local helper shows a form, hands it its inputs, lets it settle for a second, measures
 * it and removes it again. Overflows are gathered over all forms and asserted once at the end, so
 * one run lists them all.
 */
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.Framework;
using Pondrel.Game.Tests.LevelEnd;
using static Pondrel.Game.Collection.ImageScrollView;

namespace Pondrel.Game.Tests.Collection;

/// <summary>
/// Language and forms are global state, so these tests must not run beside others that use them.
/// </summary>
[Collection("GameState")]
public sealed class PicturePopUpTextFitTests
{
    public static IEnumerable<object[]> Languages() => TextFit.Languages.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_picture_pop_ups_keep_their_words_on_their_panels(GameLauguage language)
    {
        using var rig = new RewardRig();
        TextFit.UseLanguage(language);
        var overflows = new List<string>();
        void Check(string name, Action<Pondrel.Engine.Node>? inputs = null)
        {
            // Inputs are set right after the form is shown and before a frame runs. Closing also
            // drops the cached form, so the next opening of the same name starts afresh.
            var node = rig.Forms.UI.ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1);
            Assert.NotNull(node);
            inputs?.Invoke(node!);
            rig.Seconds(1f);
            overflows.AddRange(TextFit.Overflows(node!));
            rig.Forms.UI.CloseUIFormsAndClearCatch(name);
            rig.Frames(1);
        }
        // The preview's button text depends on the unlock type, so each of these types is measured
        // separately.
        foreach (var type in new[] { ItemUnlockType.Coin, ItemUnlockType.Video, ItemUnlockType.Event, ItemUnlockType.Sub })
            Check(GameImagePreviewLayer.NAME, n => FormFields.Set(n, ("CurImageItemInfo", new ImageItemInfo { ID = 3, Type = type, Target = 1200 })));
        Check(GameVideoImageLayer.NAME, n => FormFields.Set(n, ("UnlockIndex", 12), ("ABIndex", 1)));
        Check(GameImageDownLoadHint.NAME);
        Check(GameConfirmDeleteLayer.NAME);
        Check(GameDeleteUnuseLayer.NAME);
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }
}
