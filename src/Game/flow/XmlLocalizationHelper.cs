/*
 * Turns dictionary XML into raw strings held by the localization component. ParseData loads the
 * whole text, checks the top element, then adds each String of the Dictionary elements whose
 * Language matches the current one. It returns false on the first problem, after a warning to
 * which the Where helpers append the file and line.
 */
using System.Xml;
using System.Xml.Linq;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>
/// Reads the XML dictionaries: the strings of the current language's Dictionary element. Every
/// failure is a warning that names the dictionary file and the line, after its fixed text.
/// </summary>
public class XmlLocalizationHelper : LocalizationHelperBase
{
    private const string RootName = "Dictionaries";

    public override bool ParseData(LocalizationComponent localizationManager, string dictionaryString, object? userData)
    {
        string file = localizationManager.ParsingDictionaryName ?? "";
        try
        {
            // The Language attribute is compared with this text exactly, case included.
            string currentLanguage = localizationManager.Language.ToString();
            XDocument document;
            // A document with a DTD makes the reader throw an XmlException, which ends in the
            // first catch below; with no resolver, external resources are not fetched.
            using (var reader = XmlReader.Create(new StringReader(dictionaryString),
                       new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            {
                // Without SetLineInfo the elements carry no line numbers, and the warnings about a
                // node could name only the file.
                document = XDocument.Load(reader, LoadOptions.SetLineInfo);
            }
            XElement? root = document.Root;
            // A document of another kind is no dictionary: reporting success would show every key as its text.
            if (root is null || root.Name.LocalName != RootName)
            {
                Log.Warning($"Can not parse dictionary data with exception 'the top element is <{root?.Name.LocalName}>, not <{RootName}>'.{Where(file, root)}");
                return false;
            }
            foreach (XElement dictionary in root.Elements())
            {
                // LocalName leaves any XML namespace out of the comparison. Elements with other
                // names are skipped, not treated as errors.
                if (dictionary.Name.LocalName != "Dictionary") continue;
                if ((string?)dictionary.Attribute("Language") != currentLanguage) continue;
                foreach (XElement node in dictionary.Elements())
                {
                    if (node.Name.LocalName != "String") continue;
                    string key = (string?)node.Attribute("Key") ?? string.Empty;
                    string value = (string?)node.Attribute("Value") ?? string.Empty;
                    // A refused key ends the parse at once; strings added before it are not taken
                    // back here.
                    if (!localizationManager.AddRawString(key, value))
                    {
                        Log.Warning($"Can not add raw string with key '{key}' which may be invalid or duplicate.{Where(file, node)}");
                        return false;
                    }
                }
            }
            return true;
        }
        catch (XmlException exception)
        {
            Log.Warning($"Can not parse dictionary data with exception '{exception.Message}'.{Where(file, exception.LineNumber)}");
            return false;
        }
        catch (Exception exception)
        {
            Log.Warning($"Can not parse dictionary data with exception '{exception}'.{Where(file, 0)}");
            return false;
        }
    }

    private static string Where(string file, IXmlLineInfo? node) => Where(file, node is { } n && n.HasLineInfo() ? n.LineNumber : 0);

    // " (file, line n)": what a maintainer needs to find the fault.
    private static string Where(string file, int line)
    {
        string at = line > 0 ? $"line {line}" : "";
        if (file.Length == 0) return at.Length == 0 ? "" : $" ({at})";
        return at.Length == 0 ? $" ({file})" : $" ({file}, {at})";
    }
}
