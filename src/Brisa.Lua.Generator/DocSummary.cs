/*
 * Takes the summary text straight from source trivia and reduces it to one line. Of tries the
 * symbol's declarations in turn, so for a partial type the first non-empty summary wins. It
 * returns null when none is found, as for symbols without source.
 */
using System;
using System.Linq;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brisa.Lua.Generator;

/// <summary>
/// The <c>&lt;summary&gt;</c> of a symbol's <c>///</c> comment as one line of Markdown. Read from the declaration's
/// leading trivia, because the compiler only parses documentation comments in projects that write a documentation file.
/// </summary>
static class DocSummary
{
    static readonly Regex Code = new(@"<c>(.*?)</c>", RegexOptions.Singleline);
    static readonly Regex Reference = new(@"<(?:see|seealso|paramref|typeparamref)\s+(?:cref|name|langword)\s*=\s*""(?:[A-Z]:)?([^""]*)""\s*/>");
    static readonly Regex Tag = new(@"<[^>]*>");
    static readonly Regex Space = new(@"\s+");

    public static string? Of(ISymbol symbol)
    {
        foreach (var reference in symbol.DeclaringSyntaxReferences)
        {
            var node = reference.GetSyntax();
            // A field's syntax node is only its declarator; the comment sits before the enclosing
            // member declaration, so climb to that.
            var declaration = node.FirstAncestorOrSelf<MemberDeclarationSyntax>() ?? node;
            var comment = string.Join("\n", declaration.GetLeadingTrivia().ToFullString().Split('\n')
                .Select(l => l.Trim()).Where(l => l.StartsWith("///", StringComparison.Ordinal)).Select(l => l.Substring(3)));
            int start = comment.IndexOf("<summary>", StringComparison.Ordinal);
            int end = comment.IndexOf("</summary>", StringComparison.Ordinal);
            // Also true when the closing tag is missing, since end is then -1.
            if (start < 0 || end < start) continue;
            string text = comment.Substring(start + "<summary>".Length, end - start - "<summary>".Length);
            // Code and references must be converted before Tag deletes what is left of the markup.
            // Entities are decoded last, or an escaped type argument would be deleted as a tag.
            text = Code.Replace(text, "`$1`");
            text = Reference.Replace(text, "`$1`");
            text = Tag.Replace(text, "");
            text = Space.Replace(text, " ").Trim()
                .Replace("&lt;", "<").Replace("&gt;", ">").Replace("&quot;", "\"").Replace("&amp;", "&");
            if (text.Length > 0) return text;
        }
        return null;
    }
}
