using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

public sealed partial class ImagesUpdateTool
{
    public enum IMAGETYPE { def = 1, weeklyUpdate = 2 }

    /// <summary>The picture catalogue "version_image.json" (its keys are these field names).</summary>
    public sealed class ConfigData
    {
#pragma warning disable IDE1006
        public int version;
        public string url = "";
        public List<PreConfigItem> preIcons = new();
        public List<ImageConfigItem> images = new();
#pragma warning restore IDE1006

        /// <summary>The entries of <paramref name="items"/> not found, with the same id and version, in <paramref name="other"/>.</summary>
        public static List<T> Exclude<T>(List<T> items, List<T> other) where T : PreConfigItem =>
            items.Where(i => !other.Any(o => o.id == i.id && o.version == i.version)).ToList();
    }

    /// <summary>A preview-icon archive (ids below 5000).</summary>
    public class PreConfigItem
    {
#pragma warning disable IDE1006
        public int id;
        public int version;
        public string path = "";
        /// <summary>The stored file's length and MD5, where the catalogue gives them (0 and "": not checked).</summary>
        public long size;
        public string md5 = "";
#pragma warning restore IDE1006

        public ArchiveExpectation ExpectationAt(string local) => ArchiveExpectation.Of(local, size, md5);

        public bool Equal(PreConfigItem other) => other.id == id;
    }

    /// <summary>A picture archive (ids 5000 and above).</summary>
    public sealed class ImageConfigItem : PreConfigItem
    {
#pragma warning disable IDE1006
        public int iconIndex;
        public string iconName = "";
        public int type = (int)IMAGETYPE.def;
#pragma warning restore IDE1006
    }

    public readonly record struct PREINFO(string abName, CSVTable? imageConfig);
}
