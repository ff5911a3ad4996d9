using System.Buffers;

namespace Pondrel.Game.Framework;

/// <summary>
/// Builds the sealed save text (<see cref="SaveText"/>) pass after pass as UTF-8, encoding only the entries that
/// changed: an entry whose key and value are the very strings the last text held at its place is copied from that
/// text's bytes. A year of play is some 6,000 entries, and a pass after one change re-encodes one of them.
/// One builder serves one writer; a text stays valid until the second build after it.
/// </summary>
internal sealed class SaveTextBuilder
{
    private readonly record struct Line(string Key, string Value, int Offset, int Length);

    private ArrayBufferWriter<byte> _text = new(4096);
    private ArrayBufferWriter<byte> _last = new(4096);
    private Line[] _lines = [];
    private Line[] _lastLines = [];
    private int _lastCount;

    /// <summary>
    /// The text of <paramref name="entries"/>: the start marker first and once, wherever the entries hold it, then
    /// every other entry in its order, then the seal.
    /// </summary>
    public ReadOnlyMemory<byte> Compose(IReadOnlyList<KeyValuePair<string, string>> entries, long sequence, out int lineCount)
    {
        (_text, _last) = (_last, _text);
        (_lines, _lastLines) = (_lastLines, _lines);
        if (_lines.Length < entries.Count) _lines = new Line[Math.Max(entries.Count, _lines.Length * 5 / 4)];
        var text = _text;
        var last = _last.WrittenMemory;
        text.ResetWrittenCount();
        SaveText.AppendStart(text);

        // Consecutive unchanged lines are copied as one run.
        int runFrom = 0, runLength = 0;
        int count = 1;
        for (int i = 0; i < entries.Count; i++)
        {
            var (key, value) = entries[i];
            if (key == UserFileData.dataStartKey)
            {
                _lines[i] = new Line(key, value, 0, 0);
                continue;
            }
            count++;
            if (i < _lastCount && _lastLines[i] is var was && ReferenceEquals(was.Key, key) && ReferenceEquals(was.Value, value))
            {
                if (runLength > 0 && runFrom + runLength != was.Offset)
                {
                    text.Write(last.Span.Slice(runFrom, runLength));
                    runLength = 0;
                }
                if (runLength == 0) runFrom = was.Offset;
                _lines[i] = was with { Offset = text.WrittenCount + runLength };
                runLength += was.Length;
                continue;
            }
            if (runLength > 0)
            {
                text.Write(last.Span.Slice(runFrom, runLength));
                runLength = 0;
            }
            int at = text.WrittenCount;
            SaveText.AppendEntry(text, key, value);
            _lines[i] = new Line(key, value, at, text.WrittenCount - at);
        }
        if (runLength > 0) text.Write(last.Span.Slice(runFrom, runLength));
        _lastCount = entries.Count;
        SaveText.AppendSeal(text, sequence);
        lineCount = count + 3;
        return text.WrittenMemory;
    }
}
