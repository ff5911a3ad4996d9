using System.Globalization;
using System.Text;

namespace Pondrel.GameService;

/// <summary>Cuts a name a player gave to a count of what readers see as characters, and of bytes.</summary>
internal static class TextLimits
{
    /// <summary>
    /// The first whole text elements of the text, at most <paramref name="elements"/> of them and
    /// <paramref name="bytes"/> bytes of UTF-8 together: one "character" of a thousand combining marks counts
    /// as its bytes, so a name of 24 elements cannot be 200,000 characters long.
    /// </summary>
    public static string Cut(string text, int elements, int bytes)
    {
        var e = StringInfo.GetTextElementEnumerator(text);
        int count = 0, used = 0, end = 0;
        while (count < elements && e.MoveNext())
        {
            int size = Encoding.UTF8.GetByteCount(e.GetTextElement());
            if (used + size > bytes) break;
            used += size;
            count++;
            end = e.ElementIndex + e.GetTextElement().Length;
        }
        return text[..end].TrimEnd();
    }
}
