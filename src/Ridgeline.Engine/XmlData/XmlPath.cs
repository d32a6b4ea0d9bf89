using System.Xml;

namespace Ridgeline.Engine.XmlData;

/// <summary>A document that could not be read: not well-formed, holding a DTD, or missing an element the caller needs.</summary>
public sealed class XmlFormatException : Exception
{
    public XmlFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// A parsed XML document (remote settings and catalogues) with element-path selection:
/// "A/B/C" starts at the root element A. DTDs are refused, nothing external is resolved, and
/// elements nested deeper than <see cref="MaxDepth"/> are refused before the tree is built, so
/// no walk over the tree can run out of stack.
/// </summary>
public sealed class XmlDoc
{
    /// <summary>Characters accepted in one document.</summary>
    public const long MaxCharacters = 2_000_000;
    /// <summary>Deepest element nesting accepted; settings and catalogues use four or five levels.</summary>
    public const int MaxDepth = 64;

    public XmlDocument Document { get; }
    public XmlElement? Root => Document.DocumentElement;

    XmlDoc(XmlDocument d) { Document = d; }

    /// <summary>Parses, or throws <see cref="XmlFormatException"/> with a plain reason.</summary>
    public static XmlDoc Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new XmlFormatException("The document is empty.");
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCharacters,
            MaxCharactersFromEntities = 10_000,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = true };
        try
        {
            // a first pass only measures the depth; the tree is built once it is known to be shallow
            using (var sr = new StringReader(text))
            using (var probe = XmlReader.Create(sr, settings))
            {
                while (probe.Read())
                    if (probe.Depth > MaxDepth)
                        throw new XmlFormatException($"The document nests elements deeper than {MaxDepth} levels (line {((IXmlLineInfo)probe).LineNumber}).");
            }
            using var sr2 = new StringReader(text);
            using var reader = XmlReader.Create(sr2, settings);
            doc.Load(reader);
        }
        catch (XmlFormatException) { throw; }
        catch (XmlException ex) when (ex.Message.Contains("DTD", StringComparison.OrdinalIgnoreCase))
        {
            throw new XmlFormatException($"The document holds a DTD, which is not accepted (line {ex.LineNumber}).", ex);
        }
        catch (XmlException ex)
        {
            throw new XmlFormatException($"The document is not well-formed XML: {ex.Message}", ex);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // the reader also throws ArgumentException and others for some malformed declarations
            throw new XmlFormatException($"The document is not well-formed XML: {ex.Message}", ex);
        }
        if (doc.DocumentElement is null) throw new XmlFormatException("The document has no root element.");
        return new XmlDoc(doc);
    }

    public static bool TryParse(string? text, out XmlDoc? doc, out string error)
    {
        try { doc = Parse(text); error = ""; return true; }
        catch (XmlFormatException ex) { doc = null; error = ex.Message; return false; }
    }

    /// <summary>All elements at the path, in document order ("AdsData/AdSettings"); empty when none.</summary>
    public List<XmlElement> SelectElements(string path)
    {
        var result = new List<XmlElement>();
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var root = Root;
        if (parts.Length == 0 || root is null || root.Name != parts[0]) return result;
        Collect(root, parts, 1, result);
        return result;
    }

    static void Collect(XmlElement at, string[] parts, int index, List<XmlElement> into)
    {
        if (index == parts.Length) { into.Add(at); return; }
        foreach (XmlNode n in at.ChildNodes)
            if (n is XmlElement e && e.Name == parts[index]) Collect(e, parts, index + 1, into);
    }

    /// <summary>The first element at the path, or null.</summary>
    public XmlElement? SelectElement(string path)
    {
        var l = SelectElements(path);
        return l.Count > 0 ? l[0] : null;
    }

    /// <summary>Inner text of the first element at the path; throws when there is none.</summary>
    public string InnerText(string path) =>
        (SelectElement(path) ?? throw new XmlFormatException($"The document has no element '{path}'.")).InnerText;

    /// <summary>The first child element of that name; throws <see cref="XmlFormatException"/> when missing.</summary>
    public static XmlElement Child(XmlElement parent, string name)
    {
        foreach (XmlNode n in parent.ChildNodes)
            if (n is XmlElement e && e.Name == name) return e;
        throw new XmlFormatException($"Element '{parent.Name}' has no child '{name}'.");
    }

    /// <summary>Inner text of a child element, exactly as written (spaces kept); throws when missing.</summary>
    public static string ChildText(XmlElement parent, string name) => Child(parent, name).InnerText;
}
