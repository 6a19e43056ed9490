using System.Xml;
using KTGF.Engine;
using KTGF.Framework;

namespace KTGF;

/// <summary>Reads the XML dictionaries: the strings of the current language's Dictionary element.</summary>
public class XmlLocalizationHelper : LocalizationHelperBase
{
    public override bool ParseData(LocalizationComponent localizationManager, string dictionaryString, object? userData)
    {
        try
        {
            string currentLanguage = localizationManager.Language.ToString();
            var document = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(dictionaryString),
                       new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            {
                document.Load(reader);
            }
            XmlNode? root = document.SelectSingleNode("Dictionaries");
            if (root is null) return true;
            foreach (XmlNode dictionary in root.ChildNodes)
            {
                if (dictionary.Name != "Dictionary") continue;
                if (dictionary.Attributes?.GetNamedItem("Language")?.Value != currentLanguage) continue;
                foreach (XmlNode node in dictionary.ChildNodes)
                {
                    if (node.Name != "String") continue;
                    string key = node.Attributes?.GetNamedItem("Key")?.Value ?? string.Empty;
                    string value = node.Attributes?.GetNamedItem("Value")?.Value ?? string.Empty;
                    if (!localizationManager.AddRawString(key, value))
                    {
                        Log.Warning($"Can not add raw string with key '{key}' which may be invalid or duplicate.");
                        return false;
                    }
                }
            }
            return true;
        }
        catch (Exception exception)
        {
            Log.Warning($"Can not parse dictionary data with exception '{exception}'.");
            return false;
        }
    }
}
