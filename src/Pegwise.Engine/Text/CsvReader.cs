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
    private readonly string m_Text;
    private readonly StringBuilder m_Cell = new();
    private int m_Position;

    public CsvReader(byte[] bytes)
        : this(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(bytes))
    {
    }

    public CsvReader(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        m_Text = text;
        m_Position = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
    }

    /// <summary>Reads the next record into <paramref name="cells"/> (cleared first); false at the end of the text.</summary>
    public bool ReadRecord(List<string> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        cells.Clear();

        var text = m_Text;
        while (m_Position < text.Length && (text[m_Position] == '\n' || text[m_Position] == '\r'))
            m_Position++;
        if (m_Position >= text.Length)
            return false;

        while (true)
        {
            var endOfCell = ReadCell();
            cells.Add(m_Cell.ToString());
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

    // Reads one cell into m_Cell. True when a comma ended it (another cell follows on this row),
    // false when the line or the text ended.
    private bool ReadCell()
    {
        var text = m_Text;
        m_Cell.Clear();
        var quoted = m_Position < text.Length && text[m_Position] == '"';
        if (quoted)
            m_Position++;

        while (m_Position < text.Length)
        {
            var c = text[m_Position];
            if (quoted)
            {
                if (c == '"')
                {
                    if (m_Position + 1 < text.Length && text[m_Position + 1] == '"')
                    {
                        m_Cell.Append('"');
                        m_Position += 2;
                    }
                    else
                    {
                        // Whatever follows the closing quote up to the separator still belongs to the cell.
                        quoted = false;
                        m_Position++;
                    }
                    continue;
                }
                if (c == '\r')
                {
                    m_Cell.Append('\n');
                    m_Position += m_Position + 1 < text.Length && text[m_Position + 1] == '\n' ? 2 : 1;
                    continue;
                }
            }
            else
            {
                if (c == ',')
                {
                    m_Position++;
                    return true;
                }
                if (c == '\n' || c == '\r')
                {
                    m_Position += c == '\r' && m_Position + 1 < text.Length && text[m_Position + 1] == '\n' ? 2 : 1;
                    return false;
                }
            }

            if (c == '\\' && m_Position + 1 < text.Length && text[m_Position + 1] == 'n')
            {
                m_Cell.Append('\n');
                m_Position += 2;
                continue;
            }
            m_Cell.Append(c);
            m_Position++;
        }
        return false;
    }
}
