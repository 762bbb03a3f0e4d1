/*
 * Turns a string with inline tags into a flat run of elements that can be read without looking at
 * the tags again. Parse walks the text once, offers each bracketed stretch to TryTag, and appends
 * whatever is left as single characters or line breaks. The size and offset in force are locals of
 * Parse, handed to TryTag by reference, while the values they replaced wait in the stack arrays.
 * Sprite elements hold positions in Source rather than copies of the name, so elements are only
 * meaningful together with the text they were parsed from.
 */
using System.Globalization;

namespace HueSiege.Platform.UI;

/// <summary>
/// A label's text taken apart once, when it is set: characters, inline sprites and line breaks,
/// each carrying the size and vertical offset in force there. Understood tags:
/// <list type="bullet">
/// <item><c>&lt;sprite name=NAME&gt;</c> (also <c>name="NAME"</c>, or <c>&lt;sprite=NAME&gt;</c>): an inline picture from the label's sprite set;</item>
/// <item><c>&lt;size=NN%&gt;</c> (of the label's font size, not of the enclosing size) or <c>&lt;size=NN&gt;</c> (reference pixels), until <c>&lt;/size&gt;</c> or the end;</item>
/// <item><c>&lt;voffset=NN&gt;</c>: raise by NN reference pixels (negative lowers), until <c>&lt;/voffset&gt;</c> or the end;</item>
/// <item><c>&lt;br&gt;</c> and '\n': a new line.</item>
/// </list>
/// Closing tags restore what the matching opening tag replaced, so tags nest. Anything else in
/// angle brackets is shown as written. Parsing reuses its buffers: it allocates only to grow them.
/// </summary>
public sealed class RichText
{
    private RichElement[] _elements = new RichElement[32];
    /// <summary>
    /// The two size stacks share one depth and must be pushed and popped together. Only entries
    /// below the current depth count, so Parse need not clear them.
    /// </summary>
    private float[] _sizeStack = new float[8];
    private float[] _absoluteStack = new float[8];
    private float[] _offsetStack = new float[8];

    public string Source { get; private set; } = "";

    public int Count { get; private set; }

    /// <summary>
    /// A view of the reused buffer, not a copy: the next Parse writes over it.
    /// </summary>
    public ReadOnlySpan<RichElement> Elements => _elements.AsSpan(0, Count);

    /// <summary>
    /// Needs an element from the latest Parse, since the positions index the current Source. For a
    /// character or line break the length is 0 and the result is empty.
    /// </summary>
    public ReadOnlySpan<char> SpriteName(in RichElement element) => Source.AsSpan(element.NameStart, element.NameLength);

    /// <summary>
    /// Depths and current values start afresh on each call, so a tag left open never leaks into the
    /// next text.
    /// </summary>
    public void Parse(string? text)
    {
        text ??= "";
        Source = text;
        Count = 0;
        int sizeDepth = 0, offsetDepth = 0;
        float size = 1f, absolute = 0f, offset = 0f;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // IndexOf gives -1 when no bracket closes, and the '<' then falls through as a
                // character.
                if (close > i)
                {
                    ReadOnlySpan<char> tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    // The tag was trimmed, so its start is moved past the same leading spaces to
                    // keep sprite name positions true to the source. If the tag is refused, only
                    // the '<' is emitted and scanning resumes after it: "<a<br>" yields '<', 'a'
                    // and a line break.
                    if (TryTag(tag, i + 1 + LeadingSpace(text, i + 1), ref size, ref absolute, ref offset, ref sizeDepth, ref offsetDepth))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            // Dropped so that "\r\n" gives one line break, not two.
            if (c == '\r')
            {
                i++;
                continue;
            }

            Add(new RichElement
            {
                Kind = c == '\n' ? RichElementKind.LineBreak : RichElementKind.Glyph,
                Char = c,
                SizeScale = size,
                AbsoluteSize = absolute,
                VOffset = offset,
            });
            i++;
        }
    }

    private bool TryTag(ReadOnlySpan<char> tag, int tagStart, ref float size, ref float absolute, ref float offset, ref int sizeDepth, ref int offsetDepth)
    {
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open changes nothing, but is still consumed and not
            // shown.
            if (sizeDepth > 0)
            {
                sizeDepth--;
                size = _sizeStack[sizeDepth];
                absolute = _absoluteStack[sizeDepth];
            }

            return true;
        }

        if (tag.Equals("/voffset", StringComparison.OrdinalIgnoreCase))
        {
            if (offsetDepth > 0)
            {
                offsetDepth--;
                offset = _offsetStack[offsetDepth];
            }

            return true;
        }

        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            Add(new RichElement { Kind = RichElementKind.LineBreak, Char = '\n', SizeScale = size, AbsoluteSize = absolute, VOffset = offset });
            return true;
        }

        if (StartsWithKey(tag, "size", out ReadOnlySpan<char> sizeValue))
        {
            bool percent = sizeValue.EndsWith("%");
            ReadOnlySpan<char> number = percent ? sizeValue[..^1] : TrimUnit(sizeValue);
            // Refused before anything is pushed, so a bad size leaves both stacks and the current
            // values untouched.
            if (!TryNumber(number, out float value) || value < 0f)
            {
                return false;
            }

            // Saves both values at the same depth before changing either. In "<size=50%><size=20>"
            // the inner tag saves 0.5 and 0, then sets 1 and 20; its closing tag brings back 0.5
            // and 0.
            Push(ref _sizeStack, sizeDepth, size);
            Push(ref _absoluteStack, sizeDepth, absolute);
            sizeDepth++;
            if (percent)
            {
                size = value / 100f;
                absolute = 0f;
            }
            else
            {
                size = 1f;
                absolute = value;
            }

            return true;
        }

        if (StartsWithKey(tag, "voffset", out ReadOnlySpan<char> offsetValue))
        {
            if (!TryNumber(TrimUnit(offsetValue), out float value))
            {
                return false;
            }

            Push(ref _offsetStack, offsetDepth, offset);
            offsetDepth++;
            offset = value;
            return true;
        }

        // Only the prefix is checked here; TrySprite refuses a tag such as "spriteabc" for want of
        // an '='.
        if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            return TrySprite(tag, tagStart, size, absolute, offset);
        }

        return false;
    }

    /// <summary>
    /// Every cut from the front of rest moves restStart by the same amount, so it remains the
    /// source index of rest's first character. For &lt;sprite name="x"&gt; at index 0 it goes 1, 7,
    /// 8, 12, 13, 14, and the name is one character at 14.
    /// </summary>
    private bool TrySprite(ReadOnlySpan<char> tag, int tagStart, float size, float absolute, float offset)
    {
        // <sprite=NAME> or <sprite name=NAME> (the name may be quoted).
        ReadOnlySpan<char> rest = tag["sprite".Length..];
        int restStart = tagStart + "sprite".Length;
        int skipped = rest.Length - rest.TrimStart().Length;
        rest = rest[skipped..];
        restStart += skipped;
        if (rest.StartsWith("name", StringComparison.OrdinalIgnoreCase))
        {
            rest = rest["name".Length..];
            restStart += "name".Length;
            skipped = rest.Length - rest.TrimStart().Length;
            rest = rest[skipped..];
            restStart += skipped;
        }

        if (rest.Length == 0 || rest[0] != '=')
        {
            return false;
        }

        rest = rest[1..];
        restStart++;
        skipped = rest.Length - rest.TrimStart().Length;
        rest = rest[skipped..];
        restStart += skipped;
        // The length check keeps a lone quote from serving as both opening and closing quote.
        if (rest.Length >= 2 && (rest[0] == '"' || rest[0] == '\'') && rest[^1] == rest[0])
        {
            rest = rest[1..^1];
            restStart++;
        }

        if (rest.Length == 0)
        {
            return false;
        }

        Add(new RichElement
        {
            Kind = RichElementKind.Sprite,
            NameStart = restStart,
            NameLength = rest.Length,
            SizeScale = size,
            AbsoluteSize = absolute,
            VOffset = offset,
        });
        return true;
    }

    private static bool StartsWithKey(ReadOnlySpan<char> tag, string key, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(key, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        // Requiring '=' next, after optional spaces, keeps a longer word such as "sizes=3" from
        // matching "size".
        ReadOnlySpan<char> rest = tag[key.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=')
        {
            return false;
        }

        value = rest[1..].Trim();
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }

        return true;
    }

    private static ReadOnlySpan<char> TrimUnit(ReadOnlySpan<char> value) =>
        value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;

    /// <summary>
    /// The invariant culture makes '.' the decimal point on every machine. NaN and infinity are
    /// refused because they would carry on into the element's size or offset.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static int LeadingSpace(string text, int start)
    {
        int n = 0;
        while (start + n < text.Length && char.IsWhiteSpace(text[start + n]))
        {
            n++;
        }

        return n;
    }

    /// <summary>
    /// Takes the array by reference so that the caller's field receives the larger one. Depth rises
    /// by one per push, so doubling when it equals the length is enough: the ninth nested tag grows
    /// 8 to 16.
    /// </summary>
    private static void Push(ref float[] stack, int depth, float value)
    {
        if (depth == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
        }

        stack[depth] = value;
    }

    private void Add(in RichElement element)
    {
        if (Count == _elements.Length)
        {
            Array.Resize(ref _elements, _elements.Length * 2);
        }

        _elements[Count++] = element;
    }
}
