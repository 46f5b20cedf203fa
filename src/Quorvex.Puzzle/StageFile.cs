using System.Text;
using System.Xml;

namespace Quorvex.Puzzle;

/// <summary>
/// Reads and writes stage files. The reader walks the document with <see cref="XmlReader"/> rather
/// than an object serializer: a serializer generates code on first use, which alone would take more
/// than the start-up budget for reading every stage.
/// </summary>
public static class StageFile
{
    private const string RootElement = "xml";
    private const string ListElement = "levels";
    private const string LevelElement = "level";
    private const string MapAttribute = "map";
    private const string TextureAttribute = "texture";
    private const string XsiNamespace = "http://www.w3.org/2001/XMLSchema-instance";
    private const string XsdNamespace = "http://www.w3.org/2001/XMLSchema";

    /// <summary>The largest stage file read: a real one of a hundred levels is about 25 KiB.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        // A file that grows while it is read is cut off here too.
        MaxCharactersInDocument = MaxBytes,
        DtdProcessing = DtdProcessing.Prohibit,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        XmlResolver = null,
    };

    /// <summary>
    /// Parses a stage file. Any well-formed document with root "xml" is accepted; elements other
    /// than "levels" and "level" are skipped. On failure <paramref name="error"/> names the source
    /// and the line and position where reading stopped.
    /// </summary>
    public static bool TryRead(string xmlText, string sourceName, out StageLevels? stage, out string? error) =>
        TryRead(new StringReader(xmlText), sourceName, out stage, out error);

    /// <summary>Parses a stage file from a reader, which it closes; at most <see cref="MaxBytes"/> characters are read.</summary>
    public static bool TryRead(TextReader text, string sourceName, out StageLevels? stage, out string? error)
    {
        stage = null;
        using var owned = text;
        using var reader = XmlReader.Create(text, ReaderSettings);
        try
        {
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != RootElement)
            {
                error = Where(sourceName, reader, $"root element is \"{reader.LocalName}\", expected \"{RootElement}\"");
                return false;
            }

            var result = new StageLevels();
            ReadChildren(reader, ListElement, () => ReadChildren(reader, LevelElement, () => result.Levels.Add(ReadLevel(reader))));
            while (reader.Read())
            {
                // Reading to the end makes the reader check that the rest is well formed too.
            }

            stage = result;
            error = null;
            return true;
        }
        catch (XmlException e)
        {
            error = $"{sourceName}({e.LineNumber},{e.LinePosition}): {e.Message}";
            return false;
        }
    }

    /// <summary>The stage in the stored form: declaration, root with the two schema namespaces, one
    /// "levels", one empty "level" per record; two-space indentation, one element per line. Records
    /// at the end whose map is empty (levels added in the editor and never painted) are left out.</summary>
    public static string Write(StageLevels stage)
    {
        var settings = new XmlWriterSettings
        {
            Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
            NewLineHandling = NewLineHandling.Replace,
        };
        using var buffer = new MemoryStream();
        using (var w = XmlWriter.Create(buffer, settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement(RootElement);
            w.WriteAttributeString("xmlns", "xsi", null, XsiNamespace);
            w.WriteAttributeString("xmlns", "xsd", null, XsdNamespace);
            w.WriteStartElement(ListElement);
            int count = stage.Levels.Count;
            while (count > 0 && string.IsNullOrEmpty(stage.Levels[count - 1].Map))
            {
                count--;
            }

            for (int i = 0; i < count; i++)
            {
                var level = stage.Levels[i];
                w.WriteStartElement(LevelElement);
                w.WriteAttributeString(MapAttribute, level.Map);
                if (!string.IsNullOrEmpty(level.Texture))
                {
                    w.WriteAttributeString(TextureAttribute, level.Texture);
                }

                w.WriteEndElement();
            }

            w.WriteFullEndElement();
            w.WriteEndElement();
            w.WriteEndDocument();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    /// <summary>Calls <paramref name="onChild"/> for each child element named <paramref name="name"/>
    /// of the element the reader is on, skipping any other child, and leaves the reader after it.</summary>
    private static void ReadChildren(XmlReader reader, string name, Action onChild)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }

        int depth = reader.Depth;
        reader.Read();
        while (!reader.EOF && reader.Depth > depth)
        {
            if (reader.NodeType == XmlNodeType.Element && reader.LocalName == name)
            {
                onChild();
            }
            else if (reader.NodeType == XmlNodeType.Element)
            {
                reader.Skip();
            }
            else
            {
                reader.Read();
            }
        }

        if (reader.NodeType == XmlNodeType.EndElement)
        {
            reader.Read();
        }
    }

    private static LevelRecord ReadLevel(XmlReader reader)
    {
        var level = new LevelRecord(reader.GetAttribute(MapAttribute) ?? "", reader.GetAttribute(TextureAttribute));
        reader.Skip();
        return level;
    }

    private static string Where(string sourceName, XmlReader reader, string message) =>
        reader is IXmlLineInfo info && info.HasLineInfo()
            ? $"{sourceName}({info.LineNumber},{info.LinePosition}): {message}"
            : $"{sourceName}: {message}";
}
