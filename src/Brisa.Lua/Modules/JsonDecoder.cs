/*
 * Turns JSON text into Lua values in one forward pass, building them directly on the Lua stack.
 * Decode creates a decoder per call, and Document checks what surrounds the root value. Values
 * drives the parse in a loop: Value pushes a scalar or opens a container, and each finished value
 * is stored in the container below it. The parsing methods share the cursor pos, which also
 * supplies the offsets in error messages. A ParseError thrown at any depth unwinds to Decode,
 * which drops the partly built tables.
 */
using System.Globalization;
using System.Text;
using static Brisa.Lua.Native.LuaNative;

namespace Brisa.Lua.Modules;

/// <summary>
/// Reads JSON with the grammar, results and error texts of RapidJSON's reader under its default flags: the text
/// ends at its first zero byte, string bytes are taken as they are (no UTF-8 check), escapes and surrogate pairs
/// are checked, integers that fit 64 bits stay integers. Objects and arrays get the "json.object" / "json.array"
/// metatables. A failure is nil and "message (byte offset)". Nesting is kept on an explicit stack, so depth is
/// bounded by the Lua stack (each open container reserves room for its table, a key and a value), never by the
/// machine's.
/// </summary>
internal ref struct JsonDecoder
{
    readonly IntPtr L;
    readonly ReadOnlySpan<byte> s;
    int pos;

    sealed class ParseError(string message, int offset) : Exception(message + " (" + offset.ToString(CultureInfo.InvariantCulture) + ")");

    JsonDecoder(IntPtr L, ReadOnlySpan<byte> text)
    {
        this.L = L;
        int end = text.IndexOf((byte)0);
        // Cutting at the first zero byte leaves no zero inside s, so Peek can return 0 to mean the
        // end of the text.
        s = end < 0 ? text : text[..end];
    }

    /// <summary>Pushes the decoded value (one result), or nil and the message (two); the stack is restored on failure.</summary>
    public static int Decode(IntPtr L, ReadOnlySpan<byte> text)
    {
        int top = lua_gettop(L);
        try
        {
            new JsonDecoder(L, text).Document();
            return 1;
        }
        catch (ParseError e)
        {
            // A failure can leave open tables and names above top; they must go before the two
            // results are pushed. Only ParseError is handled here, other exceptions pass to the
            // caller.
            lua_settop(L, top);
            lua_pushnil(L);
            PushString(L, e.Message);
            return 2;
        }
    }

    readonly byte Peek => pos < s.Length ? s[pos] : (byte)0;
    readonly bool IsDigit => Peek is >= (byte)'0' and <= (byte)'9';

    bool Consume(byte c)
    {
        if (Peek != c) return false;
        pos++;
        return true;
    }

    void SkipWhitespace()
    {
        while (Peek is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') pos++;
    }

    void Document()
    {
        SkipWhitespace();
        if (Peek == 0) throw new ParseError("The document is empty.", pos);
        Values();
        SkipWhitespace();
        if (Peek != 0) throw new ParseError("The document root must not be followed by other values.", pos);
    }

    /// <summary>Parses one value with everything nested in it; open containers wait on the Lua stack (table, and key for objects).</summary>
    void Values()
    {
        // Entries match the unfinished tables on the Lua stack, innermost last. Count is the
        // number of elements already stored, so an array's next index is Count + 1.
        var open = new Stack<(bool IsObject, long Count)>();
        while (true)
        {
            bool complete = Value(open);
            // Closing a container completes a value for its parent, so this repeats until a comma
            // asks for more or nothing is open. In [1,[]] the 1 goes to index 1, the empty array
            // to index 2, then the last bracket completes the root.
            while (complete)
            {
                if (open.Count == 0) return;
                var (isObject, count) = open.Pop();
                if (isObject)
                {
                    // The stack holds table, name, value; rawset pops the last two, and a repeated
                    // name overwrites the earlier member.
                    lua_rawset(L, -3);
                    SkipWhitespace();
                    if (Consume((byte)','))
                    {
                        SkipWhitespace();
                        open.Push((true, count + 1));
                        // A name has to follow the comma, so {"a":1,} fails at offset 7, on the
                        // closing brace.
                        Key();
                        complete = false;
                    }
                    else if (Consume((byte)'}')) complete = true;
                    else throw new ParseError("Missing a comma or '}' after an object member.", pos);
                }
                else
                {
                    lua_rawseti(L, -2, count + 1);
                    SkipWhitespace();
                    if (Consume((byte)','))
                    {
                        SkipWhitespace();
                        open.Push((false, count + 1));
                        // The next Value call must find an element, so [1,] fails there with
                        // "Invalid value." at offset 3.
                        complete = false;
                    }
                    else if (Consume((byte)']')) complete = true;
                    else throw new ParseError("Missing a comma or ']' after an array element.", pos);
                }
            }
        }
    }

    /// <summary>Parses a scalar (true: it is on the stack) or opens a container (false: its members follow; an empty one is complete).</summary>
    bool Value(Stack<(bool IsObject, long Count)> open)
    {
        switch (Peek)
        {
            case (byte)'n': Literal("ull"u8); RapidJsonModule.PushNull(L); return true;
            case (byte)'t': Literal("rue"u8); lua_pushboolean(L, 1); return true;
            case (byte)'f': Literal("alse"u8); lua_pushboolean(L, 0); return true;
            case (byte)'"': String(); return true;
            case (byte)'{':
            case (byte)'[':
                {
                    bool isObject = Peek == '{';
                    // Lua does not grow its stack on a push, so room is claimed before the table
                    // is created; a refusal ends as a parse error.
                    if (lua_checkstack(L, 4) == 0) throw new ParseError("Terminate parsing due to Handler error.", pos);
                    pos++;
                    lua_createtable(L, 0, 0);
                    RawGetField(L, LUA_REGISTRYINDEX, isObject ? RapidJsonModule.ObjectMeta : RapidJsonModule.ArrayMeta);
                    _ = lua_setmetatable(L, -2);
                    SkipWhitespace();
                    // An empty container is not added to open: returning true lets Values store it
                    // in its parent at once.
                    if (Consume(isObject ? (byte)'}' : (byte)']')) return true;
                    open.Push((isObject, 0));
                    if (isObject) Key();
                    return false;
                }
            // Number also rejects whatever cannot start a value, such as a stray letter or the end
            // of the text.
            default: Number(); return true;
        }
    }

    /// <summary>An object member's name and colon; the value follows.</summary>
    void Key()
    {
        if (Peek != '"') throw new ParseError("Missing a name for object member.", pos);
        String();
        SkipWhitespace();
        if (!Consume((byte)':')) throw new ParseError("Missing a colon after a name of object member.", pos);
        SkipWhitespace();
    }

    void Literal(ReadOnlySpan<byte> rest)
    {
        // Value has already matched the first letter. A mismatch is reported at the differing
        // byte, so trux fails at offset 3.
        pos++;
        foreach (byte c in rest)
            if (!Consume(c)) throw new ParseError("Invalid value.", pos);
    }

    void String()
    {
        pos++;
        var bytes = new List<byte>();
        Span<byte> utf8 = stackalloc byte[4];
        while (true)
        {
            byte c = Peek;
            if (c == '\\')
            {
                // The backslash's offset is kept because errors in an escape point there, not at
                // the offending character.
                int escape = pos++;
                byte e = Peek;
                byte mapped = e switch
                {
                    (byte)'"' => (byte)'"',
                    (byte)'\\' => (byte)'\\',
                    (byte)'/' => (byte)'/',
                    (byte)'b' => (byte)'\b',
                    (byte)'f' => (byte)'\f',
                    (byte)'n' => (byte)'\n',
                    (byte)'r' => (byte)'\r',
                    (byte)'t' => (byte)'\t',
                    _ => 0,
                };
                if (mapped != 0)
                {
                    pos++;
                    bytes.Add(mapped);
                    continue;
                }
                if (e != 'u') throw new ParseError("Invalid escape character in string.", escape);
                pos++;
                int cp = Hex4(escape);
                if (cp is >= 0xD800 and <= 0xDFFF)
                {
                    if (cp > 0xDBFF || !Consume((byte)'\\') || !Consume((byte)'u')) throw new ParseError("The surrogate pair in string is invalid.", escape);
                    int low = Hex4(escape);
                    if (low is < 0xDC00 or > 0xDFFF) throw new ParseError("The surrogate pair in string is invalid.", escape);
                    // Each half carries 10 bits: D83D and DE00 give 3D << 10 | 200 = F600, plus
                    // 10000 = 1F600 (all hexadecimal).
                    cp = ((cp - 0xD800) << 10 | (low - 0xDC00)) + 0x10000;
                }
                bytes.AddRange(utf8[..new Rune(cp).EncodeToUtf8(utf8)]);
                continue;
            }
            if (c == '"')
            {
                pos++;
                break;
            }
            // Raw control characters, tabs and line breaks included, must be escaped; 0 here means
            // the text ended.
            if (c < 0x20)
                throw new ParseError(c == 0 ? "Missing a closing quotation mark in string." : "Invalid encoding in string.", pos);
            bytes.Add(c);
            pos++;
        }
        PushBytes(L, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes));
    }

    int Hex4(int escape)
    {
        int cp = 0;
        for (int i = 0; i < 4; i++)
        {
            byte c = Peek;
            int v = c is >= (byte)'0' and <= (byte)'9' ? c - '0' : c is >= (byte)'A' and <= (byte)'F' ? c - 'A' + 10 : c is >= (byte)'a' and <= (byte)'f' ? c - 'a' + 10 : -1;
            if (v < 0) throw new ParseError("Incorrect hex digit after \\u escape in string.", escape);
            // Each digit shifts the earlier ones up four bits: 00e9 gives 14 << 4 | 9 = 233.
            cp = cp << 4 | v;
            pos++;
        }
        return cp;
    }

    /// <summary>
    /// A number by RapidJSON's rules: the same accepted forms and error offsets, including its exponent limit
    /// (an exponent above 308 less the fraction digits it keeps is too big); the value itself is read exactly.
    /// </summary>
    void Number()
    {
        int start = pos;
        bool minus = Consume((byte)'-');
        uint i = 0;
        ulong i64 = 0;
        bool use64 = false, useDouble = false, nonZero = false;
        int significant = 0;
        // A leading zero ends the integer part, so 01 leaves the 1 unread and Document rejects it
        // at offset 1.
        if (Peek == '0') pos++;
        else if (Peek is >= (byte)'1' and <= (byte)'9')
        {
            i = (uint)(s[pos++] - '0');
            nonZero = true;
            // These bounds stop i before it overflows: 429496729 followed by 5 is the largest
            // uint, and 214748364 followed by 8 is 2^31, the largest negative magnitude kept here.
            uint limit = minus ? 214748364u : 429496729u;
            byte last = minus ? (byte)'8' : (byte)'5';
            while (IsDigit)
            {
                if (i >= limit && (i != limit || Peek > last))
                {
                    i64 = i;
                    use64 = true;
                    break;
                }
                i = i * 10 + (uint)(s[pos++] - '0');
                significant++;
            }
        }
        else throw new ParseError("Invalid value.", pos);
        if (use64)
        {
            // The same test for 64 bits: the largest magnitudes are 2^64 - 1 without a sign and
            // 2^63 with one. A further digit makes the number a double.
            ulong limit = minus ? 0x0CCCCCCCCCCCCCCCUL : 0x1999999999999999UL;
            byte last = minus ? (byte)'8' : (byte)'5';
            while (IsDigit)
            {
                if (i64 >= limit && (i64 != limit || Peek > last))
                {
                    useDouble = true;
                    break;
                }
                i64 = i64 * 10 + (uint)(s[pos++] - '0');
                significant++;
            }
        }
        if (useDouble)
            while (IsDigit) pos++;
        int expFrac = 0;
        if (Consume((byte)'.'))
        {
            if (!IsDigit) throw new ParseError("Miss fraction part in number.", pos);
            if (!useDouble)
            {
                // An integer part that fitted 32 bits is still only in i. From here i64 serves
                // just the digit counting, since a double is read from the text.
                if (!use64) i64 = i;
                while (IsDigit && i64 <= 0x1FFFFFFFFFFFFFUL)
                {
                    i64 = i64 * 10 + (uint)(s[pos++] - '0');
                    expFrac--;
                    if (i64 != 0) significant++;
                }
                nonZero = i64 != 0;
                useDouble = true;
            }
            while (IsDigit)
            {
                // Fraction digits past 17 significant ones are skipped without lowering expFrac,
                // which feeds the exponent limit below; leading zeros are not significant.
                if (significant < 17)
                {
                    nonZero |= Peek != '0';
                    expFrac--;
                    if (nonZero) significant++;
                }
                pos++;
            }
        }
        if (Consume((byte)'e') || Consume((byte)'E'))
        {
            useDouble = true;
            bool expMinus = false;
            if (!Consume((byte)'+')) expMinus = Consume((byte)'-');
            if (!IsDigit) throw new ParseError("Miss exponent in number.", pos);
            int exp = s[pos++] - '0';
            // With two fraction digits expFrac is -2 and the limit 310. The negative limit,
            // 214748363 without a fraction, keeps exp * 10 + 9 within an int.
            int maxExp = expMinus ? (expFrac + 2147483639) / 10 : 308 - expFrac;
            while (IsDigit)
            {
                exp = exp * 10 + (s[pos++] - '0');
                if (exp <= maxExp) continue;
                // The exponent alone decides, so 0e309 is refused although its value is zero. An
                // oversized negative exponent is only skipped over, and the number then parses to
                // zero.
                if (!expMinus) throw new ParseError("Number too big to be stored in double.", start);
                while (IsDigit) pos++;
            }
        }
        if (useDouble)
        {
            double d = double.Parse(Encoding.ASCII.GetString(s[start..pos]), NumberStyles.Float, CultureInfo.InvariantCulture);
            // double.Parse returns infinity on overflow, so values such as 9e308 that pass the
            // exponent limit are caught here.
            if (double.IsInfinity(d)) throw new ParseError("Number too big to be stored in double.", start);
            lua_pushnumber(L, d);
        }
        else if (use64)
        {
            // Two's complement negation also handles a magnitude of 2^63, which becomes
            // long.MinValue.
            if (minus) lua_pushinteger(L, unchecked((long)(~i64 + 1)));
            else if (i64 > long.MaxValue) lua_pushnumber(L, i64);
            else lua_pushinteger(L, (long)i64);
        }
        else lua_pushinteger(L, minus ? -(long)i : i);
    }
}
