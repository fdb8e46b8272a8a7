using System.Xml;

namespace Blockwalk.Engine;

/// <summary>
/// The one set of XML reader settings for every document the game reads (levels, profiles, the
/// sprite sheet database): no document type declaration (so no entity expansion), nothing fetched
/// from outside the document, comments and processing instructions skipped, and a cap on the
/// characters one document may hold. Read files through <see cref="BoundedFile"/> first.
/// </summary>
public static class SafeXml
{
    /// <summary>The settings, with <paramref name="maxCharacters"/> as the most the document may hold.</summary>
    public static XmlReaderSettings Settings(long maxCharacters) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = maxCharacters,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = true,
    };

    /// <summary>A reader over document text.</summary>
    public static XmlReader Reader(string text, long maxCharacters) =>
        XmlReader.Create(new StringReader(text), Settings(maxCharacters));

    /// <summary>A reader over document bytes (the document's declaration or byte order mark names its encoding).</summary>
    public static XmlReader Reader(byte[] bytes, long maxCharacters) =>
        XmlReader.Create(new MemoryStream(bytes, writable: false), Settings(maxCharacters));
}
