using System.Text.RegularExpressions;
using System.Xml;

namespace LittleBaker.Platform.Content;

/// <summary>
/// What an art file may contain beyond drawing: nothing that reaches outside it. The SVG reader
/// follows <c>href</c>s and <c>url(...)</c>s to local files and web addresses, so a picture could
/// show a file from anywhere on the machine or call out to the network. Here every reference must
/// point inside the file itself (<c>#id</c>) or carry its data inline (<c>data:</c>); a document
/// type declaration, which can pull in other files through entities, is refused too.
/// </summary>
public static partial class SvgCheck
{
    /// <summary>Null for a self-contained SVG, else what is wrong and where (1-based line and column).</summary>
    public static string? Problem(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var info = (IXmlLineInfo)reader;
            bool inStyle = false, anyElement = false;
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (!anyElement && reader.LocalName != "svg") return At(info, $"unreadable SVG: the file begins with <{reader.Name}>, not <svg>");
                        anyElement = true;
                        inStyle = reader.LocalName == "style" && !reader.IsEmptyElement;
                        if (reader.LocalName is "script" or "foreignObject") return At(info, $"<{reader.Name}> is not allowed in art");
                        for (bool more = reader.MoveToFirstAttribute(); more; more = reader.MoveToNextAttribute())
                        {
                            if (reader.LocalName == "href" && Outside(reader.Value))
                                return At(info, $"{reader.Name}=\"{Short(reader.Value)}\" refers outside the file; art may only refer to its own parts (#id)");
                            if (UrlOutside(reader.Value) is { } url)
                                return At(info, $"{reader.Name} uses url({Short(url)}), outside the file; art may only refer to its own parts (#id)");
                        }
                        reader.MoveToElement();
                        break;
                    case XmlNodeType.EndElement:
                        inStyle = false;
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                        if (reader.Value.Contains("@import", StringComparison.OrdinalIgnoreCase))
                            return At(info, "the style sheet imports another file");
                        if (UrlOutside(reader.Value) is { } styleUrl)
                            return At(info, $"the style sheet uses url({Short(styleUrl)}), outside the file");
                        break;
                }
            }
            if (!anyElement) return "unreadable SVG: the file holds no SVG element";
            return null;
        }
        catch (XmlException) when (text.IndexOf("<!DOCTYPE", StringComparison.Ordinal) is int dtd and >= 0)
        {
            // Entities of a declaration can pull in other files; the reader is told to refuse it.
            int line = 1 + text.AsSpan(0, dtd).Count('\n');
            int column = dtd - text.AsSpan(0, dtd).LastIndexOf('\n');
            return $"line {line}, column {column}: a document type declaration is not allowed in art";
        }
        catch (XmlException ex)
        {
            return $"line {ex.LineNumber}, column {ex.LinePosition}: unreadable SVG, not well-formed XML ({Sentence(ex.Message)})";
        }
    }

    private static bool Outside(string reference)
    {
        var r = reference.Trim();
        return !(r.StartsWith('#') || r.StartsWith("data:", StringComparison.OrdinalIgnoreCase));
    }

    private static string? UrlOutside(string value)
    {
        if (!value.Contains("url(", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (Match m in UrlPattern().Matches(value))
        {
            var target = m.Groups[1].Value.Trim().Trim('\'', '"');
            if (Outside(target)) return target;
        }
        return null;
    }

    private static string At(IXmlLineInfo info, string problem) => $"line {info.LineNumber}, column {info.LinePosition}: {problem}";

    private static string Short(string s) => s.Length <= 60 ? s : s[..57] + "...";

    // The reader's message ends with its own position, already given first.
    private static string Sentence(string message)
    {
        int cut = message.IndexOf(" Line ", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', ',', '.');
    }

    [GeneratedRegex(@"url\(([^)]*)\)", RegexOptions.IgnoreCase)]
    private static partial Regex UrlPattern();
}
