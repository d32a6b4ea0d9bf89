/*
 * Pins down the XML reader's path lookup and its refusals on small, fixed documents. Lookups run
 * against one shared settings text with repeated and nested element names. Refusals are checked
 * through Parse, which throws XmlFormatException, and for malformed text also through TryParse,
 * which returns false with an error.
 */
using Ridgeline.Engine.XmlData;

namespace Ridgeline.Engine.Tests.Xml;

public class XmlDocTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the XML declaration stands at
    /// the very first character, where XML requires it.
    /// </summary>
    const string Settings = """
        <?xml version="1.0" encoding="utf-8"?>
        <AdsData>
          <AdID_Android><AdmobBanner>ca-1</AdmobBanner><Heyzap>hz</Heyzap></AdID_Android>
          <AdSettings><Banner>true</Banner><Pause> spaced </Pause></AdSettings>
          <AdSettings><Banner>false</Banner><Pause>x</Pause></AdSettings>
          <Other><AdSettings><Banner>nested</Banner></AdSettings></Other>
        </AdsData>
        """;

    [Fact]
    public void Paths_select_every_matching_element_in_document_order_from_the_root()
    {
        var doc = XmlDoc.Parse(Settings);
        var settings = doc.SelectElements("AdsData/AdSettings");
        // Two values, not three: the AdSettings under Other has the same name but another path, so
        // it must not be selected.
        Assert.Equal(new[] { "true", "false" }, settings.Select(e => XmlDoc.ChildText(e, "Banner")));
        // Spaces around a value are part of it; the reader must not trim them.
        Assert.Equal(" spaced ", XmlDoc.ChildText(settings[0], "Pause"));
        Assert.Equal("nested", doc.InnerText("AdsData/Other/AdSettings/Banner"));
        Assert.Empty(doc.SelectElements("AdID_Android"));          // paths start at the root
        Assert.Empty(doc.SelectElements("AdsData/Nothing/Here"));
    }

    [Fact]
    public void A_missing_child_is_a_clear_error()
    {
        var ids = XmlDoc.Parse(Settings).SelectElement("AdsData/AdID_Android")!;
        var ex = Assert.Throws<XmlFormatException>(() => XmlDoc.ChildText(ids, "Unity"));
        // The message has to name both parent and child, so that a broken settings file can be
        // traced from the error alone.
        Assert.Contains("'AdID_Android' has no child 'Unity'", ex.Message);
    }

    /// <summary>
    /// The cases are an unclosed element, text without any element, an empty string and a second
    /// root.
    /// </summary>
    [Theory]
    [InlineData("<AdsData><AdSettings></AdsData>")]
    [InlineData("not xml at all")]
    [InlineData("")]
    [InlineData("<a></a><b></b>")]
    public void Malformed_documents_raise_a_format_error(string text)
    {
        Assert.Throws<XmlFormatException>(() => XmlDoc.Parse(text));
        Assert.False(XmlDoc.TryParse(text, out var doc, out var error));
        Assert.Null(doc);
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// The cases cover an inner entity, one that points to a file, one that multiplies its text and
    /// an outer DTD. The last uses no entity at all, so the DOCTYPE itself must be enough for a
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("""<!DOCTYPE a [<!ENTITY x "boom">]><a>&x;</a>""")]
    [InlineData("""<!DOCTYPE a [<!ENTITY x SYSTEM "file:///etc/passwd">]><a>&x;</a>""")]
    [InlineData("""<!DOCTYPE lolz [<!ENTITY lol "lol"><!ENTITY lol2 "&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;">]><lolz>&lol2;</lolz>""")]
    [InlineData("""<!DOCTYPE a SYSTEM "http://127.0.0.1:1/evil.dtd"><a/>""")]
    public void Documents_with_a_dtd_or_entities_are_refused(string text)
    {
        var ex = Assert.Throws<XmlFormatException>(() => XmlDoc.Parse(text));
        Assert.Contains("DTD", ex.Message);
    }
}
