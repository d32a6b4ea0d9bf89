/*
 * Tests the XML reader with generated input instead of fixed samples. Random trees are written out
 * by Write, parsed, and compared with the tree by name, text and path counts. Arbitrary strings,
 * damaged documents, deep nesting and bad declarations must either parse or be refused through the
 * reader's own error. The properties and the fuzz run use fixed seeds, so a failure can be
 * repeated.
 */
using System.Security;
using System.Xml;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.XmlData;

namespace Ridgeline.Engine.Tests.Xml;

/// <summary>The reader against generated documents: trees it must read back, and text it must refuse in its own words.</summary>
public class XmlDocProperties
{
    public sealed record Node(string Name, string Text, Node[] Children);

    /// <summary>
    /// The short list makes siblings with equal names common, which the path counts need in order
    /// to test more than single matches.
    /// </summary>
    static readonly Gen<string> Names = Gen.Elements("AdsData", "AdSettings", "Banner", "Game", "a", "b", "x-y", "n_1", "Ünï");

    /// <summary>
    /// Characters that XML cannot hold even when escaped are removed, as are surrogate halves,
    /// since IsXmlChar judges one char at a time. A null string becomes an empty one.
    /// </summary>
    static readonly Gen<string> Texts = ArbMap.Default.GeneratorFor<string>()
        .Select(s => new string((s ?? "").Where(XmlConvert.IsXmlChar).ToArray()));

    /// <summary>
    /// Size is divided by three at each level, so the recursion ends: 30, 10, 3, 1, 0 gives at most
    /// five levels, far below the reader's depth limit.
    /// </summary>
    static Gen<Node> Tree(int size) =>
        size <= 0
            ? Gen.Zip(Names, Texts).Select(t => new Node(t.Item1, t.Item2, Array.Empty<Node>()))
            : Gen.Zip(Gen.Zip(Names, Texts), Gen.Choose(0, 3).SelectMany(n => Gen.ArrayOf(Tree(size / 3), n)))
                .Select(t => new Node(t.Item1.Item1, t.Item1.Item2, t.Item2));

    /// <summary>
    /// A node's text goes before its children, the same order in which AllText joins them; changing
    /// one without the other breaks the comparison.
    /// </summary>
    static string Write(Node n)
    {
        var sb = new StringBuilder();
        void W(Node x)
        {
            sb.Append('<').Append(x.Name).Append('>').Append(SecurityElement.Escape(x.Text));
            foreach (var c in x.Children) W(c);
            sb.Append("</").Append(x.Name).Append('>');
        }
        W(n);
        return sb.ToString();
    }

    static string AllText(Node n) => n.Text + string.Concat(n.Children.Select(AllText));

    [Property(MaxTest = 200, Replay = "(915217003,297543581)")]
    public Property A_written_tree_reads_back_with_its_text_and_paths() =>
        Prop.ForAll(Gen.Sized(s => Tree(Math.Min(s, 30))).ToArbitrary(), tree =>
        {
            var doc = XmlDoc.Parse(Write(tree));
            // An XML parser turns CR and CRLF into LF, so line endings are made equal on both
            // sides before comparing.
            string expectedText = AllText(tree).ReplaceLineEndings("\n");
            if (doc.Root!.Name != tree.Name || doc.Root.InnerText.ReplaceLineEndings("\n") != expectedText) return false;
            // Each child's path must select all siblings of that name, so three children named a,
            // b, a expect 2, 1 and 2.
            foreach (var child in tree.Children)
                if (doc.SelectElements(tree.Name + "/" + child.Name).Count != tree.Children.Count(c => c.Name == child.Name)) return false;
            return true;
        });

    /// <summary>
    /// A thrown exception counts as a failure, as TryParse has to report every refusal through its
    /// return value and a non-empty error.
    /// </summary>
    [Property(MaxTest = 500, Replay = "(20261224,1)")]
    public bool Any_text_parses_or_is_refused_through_the_readers_own_error(string text)
    {
        try
        {
            if (XmlDoc.TryParse(text, out var doc, out var error)) return doc!.Root is not null;
            return error.Length > 0;
        }
        catch (Exception) { return false; }
    }

    [Fact]
    public void A_fixed_seed_fuzz_of_damaged_documents_lets_no_exception_escape()
    {
        var t = HostileInput.FuzzXml(seed: 22, count: 3000);
        Assert.True(t.escaped == 0, string.Join("\n", t.escapes));
        Assert.Equal(3000, t.tried);
        // Both outcomes must be common, or the run could pass on documents that were all refused
        // at the first character.
        Assert.True(t.accepted > 50 && t.refused > 50, $"accepted {t.accepted}, refused {t.refused}: the mutations reach both sides");
    }

    /// <summary>
    /// The larger depth makes a text of almost two million characters. A recursive walk that deep
    /// could overflow the stack, which .NET cannot catch and which would end the test process, so
    /// the refusal has to come first.
    /// </summary>
    [Theory]
    [InlineData(65)]
    [InlineData(280_000)]
    public void Elements_nested_past_the_limit_are_refused_before_any_walk(int depth)
    {
        string text = string.Concat(Enumerable.Repeat("<a>", depth)) + "x" + string.Concat(Enumerable.Repeat("</a>", depth));
        Assert.False(XmlDoc.TryParse(text, out _, out var error));
        Assert.Contains("deeper than", error);
        // Exactly MaxDepth levels must still be read, which fixes the limit as inclusive.
        string ok = string.Concat(Enumerable.Repeat("<a>", XmlDoc.MaxDepth)) + "x" + string.Concat(Enumerable.Repeat("</a>", XmlDoc.MaxDepth));
        Assert.Equal("x", XmlDoc.Parse(ok).InnerText("a"));
    }

    [Theory]
    [InlineData("<?xml version=\"1.0D\"?><a/>")]
    [InlineData("<?xml version=\"1.0\" standalone=\"maybe\"?><a/>")]
    public void A_bad_declaration_is_the_readers_own_error(string text)
    {
        var ex = Record.Exception(() => XmlDoc.Parse(text));
        // IsType accepts only this exact type, so an XmlException leaking from the parser beneath
        // would fail.
        Assert.IsType<XmlFormatException>(ex);
        Assert.False(XmlDoc.TryParse(text, out _, out var error));
        Assert.NotEmpty(error);
    }
}
