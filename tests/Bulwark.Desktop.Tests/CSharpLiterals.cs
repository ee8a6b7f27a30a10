using System.Text;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// Pulls the text of string and char literals out of C# source, skipping comments: only
/// literals can reach the screen, while a comment may use a symbol no font of ours carries.
/// Handles regular, verbatim, interpolated and raw strings well enough for coverage checks
/// (interpolation holes are kept as text, which only adds ASCII).
/// </summary>
internal static class CSharpLiterals
{
    public static string Extract(string src)
    {
        var sb = new StringBuilder();
        int i = 0, n = src.Length;
        while (i < n)
        {
            char c = src[i];
            if (c == '/' && i + 1 < n && src[i + 1] == '/')
            {
                while (i < n && src[i] != '\n') i++;
            }
            else if (c == '/' && i + 1 < n && src[i + 1] == '*')
            {
                int end = src.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? n : end + 2;
            }
            else if (c == '"' && i + 2 < n && src[i + 1] == '"' && src[i + 2] == '"')
            {
                int q = 0;
                while (i < n && src[i] == '"') { q++; i++; }
                var close = new string('"', q);
                int end = src.IndexOf(close, i, StringComparison.Ordinal);
                end = end < 0 ? n : end;
                sb.Append(src, i, end - i).Append('\n');
                i = Math.Min(n, end + q);
            }
            else if (c == '"')
            {
                bool verbatim = i > 0 && (src[i - 1] == '@' || (i > 1 && src[i - 2] == '@' && src[i - 1] == '$'));
                i++;
                while (i < n)
                {
                    if (verbatim && src[i] == '"' && i + 1 < n && src[i + 1] == '"') { sb.Append('"'); i += 2; continue; }
                    if (!verbatim && src[i] == '\\') { i += 2; continue; }
                    if (src[i] == '"' || (!verbatim && src[i] == '\n')) { i++; break; }
                    sb.Append(src[i]);
                    i++;
                }
                sb.Append('\n');
            }
            else if (c == '\'')
            {
                int end = i + 1;
                while (end < n && end - i < 12 && src[end] != '\'' && src[end] != '\n') end += src[end] == '\\' ? 2 : 1;
                if (end < n && src[end] == '\'') { sb.Append(src, i + 1, end - i - 1).Append('\n'); i = end + 1; }
                else i++;
            }
            else i++;
        }
        return sb.ToString();
    }
}
