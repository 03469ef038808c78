using System.Text;

namespace Pegwise.Engine.Text;

/// <summary>
/// Reads comma-separated records one after another from UTF-8 bytes (a byte-order mark is skipped)
/// or from text.
/// </summary>
/// <remarks>
/// A cell that starts with a double quote runs to the matching closing quote and may hold commas
/// and line breaks; a doubled double quote inside it stands for one. In every cell the two
/// characters backslash and n stand for a line break. Lines end in LF or CRLF (a lone CR counts as
/// well); a line break inside a quoted cell is kept as a single LF. Blank lines are skipped, rows
/// may have any number of cells, and a quote left open at the end of the text takes the rest of
/// the text as its cell.
/// </remarks>
public sealed class CsvReader
{
    private readonly string _text;
    private readonly StringBuilder _cell = new();
    private int _position;

    public CsvReader(byte[] bytes)
        : this(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(bytes))
    {
    }

    public CsvReader(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _position = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
    }

    /// <summary>Reads the next record into <paramref name="cells"/> (cleared first); false at the end of the text.</summary>
    public bool ReadRecord(List<string> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        cells.Clear();

        var text = _text;
        while (_position < text.Length && (text[_position] == '\n' || text[_position] == '\r'))
            _position++;
        if (_position >= text.Length)
            return false;

        while (true)
        {
            var endOfCell = ReadCell();
            cells.Add(_cell.ToString());
            if (!endOfCell)
                return true;
        }
    }

    /// <summary>The next record, or null at the end of the text.</summary>
    public List<string>? ReadRecord()
    {
        var cells = new List<string>();
        return ReadRecord(cells) ? cells : null;
    }

    // Reads one cell into _cell. True when a comma ended it (another cell follows on this row),
    // false when the line or the text ended.
    private bool ReadCell()
    {
        var text = _text;
        _cell.Clear();
        var quoted = _position < text.Length && text[_position] == '"';
        if (quoted)
            _position++;

        while (_position < text.Length)
        {
            var c = text[_position];
            if (quoted)
            {
                if (c == '"')
                {
                    if (_position + 1 < text.Length && text[_position + 1] == '"')
                    {
                        _cell.Append('"');
                        _position += 2;
                    }
                    else
                    {
                        // Whatever follows the closing quote up to the separator still belongs to the cell.
                        quoted = false;
                        _position++;
                    }
                    continue;
                }
                if (c == '\r')
                {
                    _cell.Append('\n');
                    _position += _position + 1 < text.Length && text[_position + 1] == '\n' ? 2 : 1;
                    continue;
                }
            }
            else
            {
                if (c == ',')
                {
                    _position++;
                    return true;
                }
                if (c == '\n' || c == '\r')
                {
                    _position += c == '\r' && _position + 1 < text.Length && text[_position + 1] == '\n' ? 2 : 1;
                    return false;
                }
            }

            if (c == '\\' && _position + 1 < text.Length && text[_position + 1] == 'n')
            {
                _cell.Append('\n');
                _position += 2;
                continue;
            }
            _cell.Append(c);
            _position++;
        }
        return false;
    }
}
