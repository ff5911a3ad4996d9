using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Pondrel.Engine;
using Pondrel.Engine.Tests.UI;
using Pondrel.Testing;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class DecodeAheadWindowTests
{
    [SkippableFact]
    public void A_shown_picture_decodes_on_a_worker_and_its_first_draw_uploads_those_pixels_while_unshown_pixels_are_given_back()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        var kept = TextureAsset.DecodedKeptFor;
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-decode-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new GameHost(new RaylibBackend(270, 480, multisampling: false), Scene.Reset());
            var png = Screenshot(host, Path.Combine(dir, "picture.png"));

            // Enabling an image that shows an archive picture starts its decoding; the draw takes those pixels.
            var shown = new TextureAsset("shown", png);
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            var box = UiFixture.Box("Picture", canvas, Vector2.Zero, new Vector2(270, 480));
            box.SetActive(false);
            box.GetComponent<Image>()!.Sprite = new Sprite { TextureSource = shown, Rect = new RectF(0, 0, 270, 480) };
            Assert.False(shown.HasDecodedAhead);
            box.SetActive(true);
            Assert.True(shown.HasDecodedAhead);
            host.RunFrame();
            Assert.False(shown.HasDecodedAhead);
            Assert.Equal((270, 480), (shown.Texture!.Width, shown.Texture.Height));

            // In a part drawn hidden (a tab not chosen), an image shown or given a picture decodes nothing until that
            // part is drawn; it is then read as it is drawn.
            var unseen = new TextureAsset("unseen", png);
            var tab = new Node("Tab") { DrawHidden = true };
            tab.SetParent(canvas);
            var inTab = UiFixture.Box("In tab", tab, Vector2.Zero, new Vector2(270, 480));
            inTab.SetActive(false);
            inTab.GetComponent<Image>()!.Sprite = new Sprite { TextureSource = unseen, Rect = new RectF(0, 0, 270, 480) };
            inTab.SetActive(true);
            var later = new TextureAsset("given later", png);
            UiFixture.Box("Given later", tab, Vector2.Zero, new Vector2(10, 10)).GetComponent<Image>()!.Sprite = new Sprite { TextureSource = later, Rect = new RectF(0, 0, 10, 10) };
            Assert.False(unseen.HasDecodedAhead);
            Assert.False(later.HasDecodedAhead);
            host.RunFrame();
            Assert.False(unseen.HoldsTexture);
            tab.DrawHidden = false;
            host.RunFrame();
            Assert.True(unseen.HoldsTexture);
            tab.Destroy();

            // A texture given back is read from its archive again on a worker when its image is shown again.
            var given = new TextureAsset("given", png) { Reread = () => png };
            box.GetComponent<Image>()!.Sprite = new Sprite { TextureSource = given, Rect = new RectF(0, 0, 270, 480) };
            host.RunFrame();
            Assert.True(given.ReleaseTexture());
            box.SetActive(false);
            box.SetActive(true);
            Assert.True(given.HasDecodedAhead);
            host.RunFrame();
            Assert.False(given.HasDecodedAhead);
            Assert.True(given.HoldsTexture);

            // A texture made ahead for a screen still to open is not given back before its first draw; once drawn, it
            // is given back as soon as it goes undrawn.
            var idle = TextureAsset.IdleFor;
            TextureAsset.IdleFor = TimeSpan.FromMilliseconds(30);
            var clock = new FakeTimeProvider(GameClock.Provider.GetUtcNow());
            GameClock.Provider = clock;
            try
            {
                var ahead = new TextureAsset("made ahead", png) { Reread = () => png };
                ahead.UploadAhead();
                Waiting.Until(() => ahead.HoldsTexture, host.RunFrame, "the picture made ahead to become a texture");
                clock.Advance(TimeSpan.FromMilliseconds(60));
                TextureAsset.ReleaseIdle();
                Assert.True(ahead.HoldsTexture);
                Assert.NotNull(ahead.Texture);
                clock.Advance(TimeSpan.FromMilliseconds(60));
                TextureAsset.ReleaseIdle();
                Assert.False(ahead.HoldsTexture);
            }
            finally
            {
                TextureAsset.IdleFor = idle;
                GameClock.Reset();
            }

            // Pixels no draw comes for go after their time; the picture still loads when it is drawn later.
            TextureAsset.DecodedKeptFor = TimeSpan.FromMilliseconds(20);
            var hidden = new TextureAsset("hidden", png);
            hidden.DecodeAhead();
            Waiting.Until(() => !hidden.HasDecodedAhead, () => { }, "the undrawn pixels to be given back", TimeSpan.FromSeconds(10));
            Assert.Equal(270, hidden.Texture!.Width);

            // A picture that is not an image is refused as before, decoded ahead or not.
            var refused = TestLog.ExpectErrors("'broken' is not a readable PNG");
            var broken = new TextureAsset("broken", new byte[] { 1, 2, 3 });
            broken.DecodeAhead();
            Assert.Null(broken.Texture);
            Assert.Single(refused.Lines);
        }
        finally
        {
            TextureAsset.DecodedKeptFor = kept;
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void The_pictures_a_template_shows_at_once_upload_in_the_frames_before_a_copy_is_made_and_no_others()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-upload-ahead-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new GameHost(new RaylibBackend(270, 480, multisampling: false), Scene.Reset());
            var png = Screenshot(host, Path.Combine(dir, "picture.png"));
            TextureAsset Picture(string name) => new(name, png);
            Image Shows(Node parent, TextureAsset picture)
            {
                var node = Node.CreateDetached(picture.Name);
                node.SetParent(parent);
                var image = node.AddComponent<Image>();
                image.Sprite = new Sprite { TextureSource = picture, Rect = new RectF(0, 0, 270, 480) };
                return image;
            }

            // A template is never active itself: what counts is what a copy would show.
            var template = Node.CreateDetached("Screen");
            var shown = Picture("shown");
            Shows(Shows(template, Picture("holder")).Node, shown);
            var switchedOff = Picture("switched off");
            Shows(template, switchedOff).Enabled = false;
            var hiddenNode = Picture("on a hidden node");
            Shows(template, hiddenNode).Node.SetActive(false);
            var dropped = Picture("disposed before its upload");
            Shows(template, dropped);

            Image.UploadAheadShownIn(template);
            dropped.Dispose();
            Waiting.Until(() => shown.Png.Length == 0, host.RunFrame, "the shown picture to be uploaded");
            Assert.Equal(270, shown.Texture!.Width);
            host.RunFrame();
            Assert.All(new[] { switchedOff, hiddenNode }, p => Assert.True(p.Png.Length > 0 && !p.HasDecodedAhead, p.Name));
            Assert.Null(dropped.Texture);
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void Pictures_decoded_ahead_take_turns_within_the_budget_and_a_first_draw_does_not_wait_behind_them()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        var budget = TextureAsset.DecodedBytesAtOnce;
        var wait = TextureAsset.DecodeWait;
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-decode-turns-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new GameHost(new RaylibBackend(270, 480, multisampling: false), Scene.Reset());
            var png = Screenshot(host, Path.Combine(dir, "picture.png"));
            long one = MipChain.ByteCount(270, 480);
            TextureAsset.DecodedBytesAtOnce = one;

            // One picture's pixels at a time: each waits for the one before it to become a texture.
            var pictures = Enumerable.Range(0, 4).Select(i => new TextureAsset("p" + i, png)).ToArray();
            foreach (var p in pictures) p.DecodeAhead();
            long most = 0;
            Waiting.Until(() => pictures.All(p => p.HoldsTexture), () =>
            {
                most = Math.Max(most, TextureAsset.DecodedBytes);
                host.RunFrame();
                most = Math.Max(most, TextureAsset.DecodedBytes);
            }, "every picture decoded ahead to become a texture");
            Assert.Equal(one, most);
            Assert.Equal(0, TextureAsset.DecodedBytes);

            // A picture drawn while it still waits for its turn (the one ahead is made a texture only between frames)
            // is decoded by its draw, at once, not after the wait for a decoding under way.
            TextureAsset.DecodeWait = TimeSpan.FromSeconds(30);
            var ahead = new TextureAsset("ahead", png);
            var behind = new TextureAsset("behind", png);
            ahead.DecodeAhead();
            behind.DecodeAhead();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Assert.Equal(270, behind.Texture!.Width);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"the draw took {clock.Elapsed}");
            Waiting.Until(() => ahead.HoldsTexture, host.RunFrame, "the picture ahead to become a texture");
            Assert.Equal(0, TextureAsset.DecodedBytes);
        }
        finally
        {
            TextureAsset.DecodedBytesAtOnce = budget;
            TextureAsset.DecodeWait = wait;
            Directory.Delete(dir, true);
        }
    }

    private static byte[] Screenshot(GameHost host, string path)
    {
        host.RunFrame();
        host.Backend.RequestScreenshot(path);
        host.RunFrame();
        return File.ReadAllBytes(path);
    }
}
