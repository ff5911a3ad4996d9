namespace Pondrel.Game.Collection;

public partial class ImageScrollView
{
    /// <summary>How a picture is unlocked.</summary>
    public enum ItemUnlockType : byte { Def = 0, Coin = 1, Mission = 2, Video = 3, Event = 4, Sub = 5 }

    /// <summary>One known picture: its table row and the player's state of it. The preview form receives the object itself.</summary>
    public sealed class ImageItemInfo
    {
        public int ID;
        public ItemUnlockType Type;
        /// <summary>The coin price of a coin picture; the stage named in a mission picture's lock tip.</summary>
        public int Target;
        public int SortIndex;
        public int PackageIndex;
        /// <summary>A built-in picture's icon sheet; a downloaded picture's pack.</summary>
        public int ABIndex;
        public bool IfUnlock;
        public bool IfSelect;
        public bool IfNew;
        public bool IfLoading;

        public void ReFreshInfo(int id, ItemUnlockType type, int target, int sortIndex, int packageIndex, int abIndex,
            bool ifUnlock, bool ifSelect, bool ifNew, bool ifLoading)
        {
            ID = id;
            Type = type;
            Target = target;
            SortIndex = sortIndex;
            PackageIndex = packageIndex;
            ABIndex = abIndex;
            IfUnlock = ifUnlock;
            IfSelect = ifSelect;
            IfNew = ifNew;
            IfLoading = ifLoading;
        }

        public void ReFreshInfo(ImageItemInfo o) =>
            ReFreshInfo(o.ID, o.Type, o.Target, o.SortIndex, o.PackageIndex, o.ABIndex, o.IfUnlock, o.IfSelect, o.IfNew, o.IfLoading);
    }
}
