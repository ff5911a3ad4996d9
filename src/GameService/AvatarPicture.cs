using SkiaSharp;

namespace Pondrel.GameService;

/// <summary>
/// The profile picture of a Facebook account: a round portrait in colours chosen by the user id, so each
/// friend looks the same wherever the picture is shown. PNG, 128 × 128.
/// </summary>
internal static class AvatarPicture
{
    public const int Size = 128;

    private static readonly SKColor[] Backgrounds =
    {
        SKColor.Parse("#7EC8F2"), SKColor.Parse("#46C26B"), SKColor.Parse("#FF9F3F"), SKColor.Parse("#FF6B6B"),
        SKColor.Parse("#FFC53D"), SKColor.Parse("#4A90D9"), SKColor.Parse("#B48CE0"), SKColor.Parse("#5CC9B5"),
    };

    private static readonly SKColor[] Skins = { SKColor.Parse("#F6D2B3"), SKColor.Parse("#E0AC84"), SKColor.Parse("#B9805A"), SKColor.Parse("#7D5238") };
    private static readonly SKColor[] Hair = { SKColor.Parse("#3B2454"), SKColor.Parse("#6B4226"), SKColor.Parse("#D9A441"), SKColor.Parse("#A33B2B") };
    private static readonly SKColor Plum = SKColor.Parse("#3B2454");

    public static byte[] Draw(string userId)
    {
        ulong seed = 0;
        foreach (var c in userId) seed = seed * 31 + c;
        int Pick(int n, int shift) => (int)((seed >> shift) % (ulong)n);

        using var bitmap = new SKBitmap(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true };
            paint.Color = Backgrounds[Pick(Backgrounds.Length, 0)];
            canvas.DrawCircle(Size / 2f, Size / 2f, Size / 2f, paint);
            using (var clip = new SKRoundRect(new SKRect(0, 0, Size, Size), Size / 2f))
            {
                canvas.Save();
                canvas.ClipRoundRect(clip, antialias: true);
                paint.Color = Plum.WithAlpha(200);
                canvas.DrawOval(new SKRect(18, 86, 110, 150), paint);
                canvas.Restore();
            }
            paint.Color = Hair[Pick(Hair.Length, 8)];
            canvas.DrawCircle(64, 54, 32, paint);
            paint.Color = Skins[Pick(Skins.Length, 16)];
            canvas.DrawCircle(64, 60, 27, paint);
            paint.Color = Plum;
            canvas.DrawCircle(54, 58, 3.5f, paint);
            canvas.DrawCircle(74, 58, 3.5f, paint);
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = 3;
            paint.StrokeCap = SKStrokeCap.Round;
            canvas.DrawArc(new SKRect(55, 60, 73, 75), 20, 140, false, paint);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}
