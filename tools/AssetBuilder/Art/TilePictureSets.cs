namespace Pondrel.AssetBuilder;

/// <summary>
/// The built-in tile picture sets. Each becomes "image/image_&lt;id&gt;.ab" holding the atlas "image_&lt;id&gt;" with the
/// sprites "t&lt;id&gt;_1" … "t&lt;id&gt;_25" (one per tile kind) and "t&lt;id&gt;_bg" (the tile face).
/// To add a set: add a line here with a new id and 25 single-code-point emoji.
/// </summary>
public static class TilePictureSets
{
    public const int KindCount = 25;

    public static readonly (int Id, string Theme, string[] Pictures)[] All =
    {
        (1, "fruit and garden", new[]
        {
            "🍎", "🫐", "🍋", "🍇", "🍆", "🍒", "🧄", "🍐", "🥒", "🍉", "🍌", "🥥", "🥕",
            "🌽", "🪴", "🌻", "🌸", "🍀", "🌷", "🐦", "🦋", "🪻", "🐜", "🫒", "🐛",
        }),
        (2, "animals", new[]
        {
            "🐶", "🐭", "🐍", "🐰", "🦒", "🦚", "🦓", "🐿", "🦨", "🦎", "🦩", "🐊", "🦘",
            "🦡", "🐘", "🐦", "🐤", "🦆", "🦜", "🦋", "🦅", "🦄", "🐙", "🐳", "🦇",
        }),
        (3, "sweets and toys", new[]
        {
            "🧃", "🛝", "🎮", "🥤", "🧁", "🍭", "🍡", "🍫", "🪅", "🍦", "🕹", "🧀", "🥐",
            "🎈", "🎀", "🎠", "🧸", "🪁", "🧩", "🎡", "🎸", "🎺", "🚀", "⚽", "🧋",
        }),
        (4, "sea and shore", new[]
        {
            "🦭", "🦀", "🐠", "🪼", "🦈", "🐬", "🐳", "🦑", "🐙", "🦞", "🦐", "🌊", "🦜",
            "🐟", "🐢", "🦩", "🐧", "⚓", "🌴", "🥥", "🍍", "🏄", "🚤", "⛵", "🪸",
        }),
        (5, "on the move", new[]
        {
            "🚗", "🛬", "🚦", "🚌", "🛶", "🏎", "🚓", "🚝", "🪂", "🛷", "🛩", "🛺", "🛵",
            "🚲", "🛴", "🚂", "🚁", "🛸", "🚀", "⛵", "🛞", "✈", "🚠", "🚃", "🚤",
        }),
        (6, "sports and games", new[]
        {
            "⚽", "🏀", "⛸", "🥅", "🎾", "🎿", "🏹", "🛷", "🏓", "🥌", "🏂", "🏄", "🛹",
            "🥍", "🏆", "🥇", "🎯", "🏑", "⛳", "🎣", "🤿", "🛼", "🥏", "🏏", "🏒",
        }),
        (7, "sky and seasons", new[]
        {
            "🌞", "☁", "🌛", "🌴", "🌈", "☔", "⛄", "❄", "💧", "🌤", "🌲", "🌳", "🍁",
            "🍄", "🌠", "🌹", "🌺", "🌪", "🍃", "🌾", "🌫", "⚡", "🌀", "🌍", "🪐",
        }),
        (8, "treasures and trinkets", new[]
        {
            "👑", "💎", "💍", "👛", "🎵", "🔑", "🧸", "💡", "🕯", "🗝", "⌚", "📚", "✏",
            "🎩", "👒", "🧢", "👓", "🎒", "👟", "🧤", "🧣", "☂", "💄", "🪄", "🔮",
        }),
        // Won on the season's mission track.
        (9, "snow and celebrations", new[]
        {
            "❄", "⛄", "🎄", "🤶", "🦌", "🧣", "🧤", "🎀", "🕯", "🍫", "✨", "🎁", "🌟",
            "🎉", "🎊", "🧨", "🏂", "⛸", "🛷", "🎿", "🎆", "🫖", "🥂", "🍭", "🧦",
        }),
        (10, "magic and legends", new[]
        {
            "🧙", "🧚", "🧜", "🧌", "🧞", "🦄", "🐉", "🐺", "🔮", "🪄", "👑", "🏰", "🗝",
            "🦹", "🧪", "💎", "🌙", "✨", "🍄", "🦋", "🪶", "🕸", "🦇", "👻", "🐸",
        }),
        // Unlocked in the collection for coins or a video.
        (11, "tasty food", new[]
        {
            "🍕", "🍦", "🍬", "🌭", "🍇", "🥦", "🧂", "🥗", "🍝", "🍉", "🌶", "🍱", "🥕",
            "🍆", "🧃", "🍙", "🍢", "🧈", "🥓", "🍳", "🍲", "🥖", "🍩", "🍗", "🌮",
        }),
        (12, "farm", new[]
        {
            "🐄", "🍓", "🐑", "🐐", "🐓", "🦢", "🪿", "🐎", "🦃", "🐈", "🧄", "🌾", "🚜",
            "🐃", "🌲", "🧀", "🪣", "🪻", "🥕", "🦮", "🌷", "🍆", "🥒", "🍐", "🍏",
        }),
        (13, "party", new[]
        {
            "🎉", "🎊", "🎈", "🎁", "🎂", "🎍", "🎏", "🎐", "🎀", "🎆", "🎎", "✨", "🎵",
            "🎶", "🎤", "🎧", "🍾", "🎭", "🥂", "🎑", "🍭", "🍬", "🥤", "🧃", "🎺",
        }),
    };

    /// <summary>The size of a tile cell and of the picture drawn on it (about 80 % of the face).</summary>
    public const int CellSize = 122, PictureSize = 98;
}
