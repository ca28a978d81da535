using System.Text;

namespace Campus.Engine;

/// <summary>Counting and cutting text whose tags are written "&lt;...&gt;" (any tag, for typing).</summary>
public static class TaggedText
{
    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            int close = TagEnd(text, i);
            if (close >= 0) { i = close; continue; }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }

    public static int VisibleLength(string text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int close = TagEnd(text, i);
            if (close >= 0) { i = close; continue; }
            n++;
        }
        return n;
    }

    /// <summary>The start of the text holding this many visible characters, with every tag met so far
    /// (and the tags right after the last character, so a closing tag is not held back).</summary>
    public static string Prefix(string text, int visible)
    {
        if (visible <= 0) return "";
        int n = 0, i = 0;
        for (; i < text.Length; i++)
        {
            int close = TagEnd(text, i);
            if (close >= 0) { i = close; continue; }
            if (n == visible) break;
            n++;
        }
        return text[..i];
    }

    /// <summary>When a tag starts at i, the index of its '>', else -1.</summary>
    static int TagEnd(string text, int i)
    {
        if (text[i] != '<') return -1;
        int close = text.IndexOf('>', i + 1);
        return close > i + 1 ? close : -1;
    }
}
