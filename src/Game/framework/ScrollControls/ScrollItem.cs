using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>An item object of a <see cref="ScrollContent"/>: the data index it shows, −1 while free.</summary>
public sealed class ScrollItem : Component
{
    private int _index = -1;
    private ScrollContent? _scrollContent;

    public ScrollContent? ScrollContent { get => _scrollContent; set => _scrollContent = value; }

    /// <summary>Setting it moves the item to its place, names it after the index and, for a real index, has the user fill it.</summary>
    public int Index
    {
        get => _index;
        set
        {
            _index = value;
            if (_scrollContent == null) return;
            var place = _scrollContent.GetLocalPositionByIndex(value);
            Node.LocalPosition = new System.Numerics.Vector2(place.X, place.Y);
            Node.Name = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (value >= 0) _scrollContent.OnInitializeItem?.Invoke(Node, value);
        }
    }
}
