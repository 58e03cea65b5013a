local check = require "support.check"
local struct = require "struct"

-- Cases from the struct library's documented format; sizes are those of a 64-bit Linux system.
check.case("pack and unpack round trip a table of formats", function()
  local cases = {
    { "<i4", { -2 }, "\254\255\255\255" },
    { ">i4", { 1 }, "\0\0\0\1" },
    { "i", { 1 }, "\1\0\0\0" },
    { "<I2", { 65535 }, "\255\255" },
    { "<h", { -2 }, "\254\255" },
    { "<bB", { -1, 255 }, "\255\255" },
    { "<l", { -1 }, string.rep("\255", 8) },
    { ">T", { 258 }, "\0\0\0\0\0\0\1\2" },
    { "<f", { 1.0 }, "\0\0\128\63" },
    { ">d", { 1.0 }, "\63\240\0\0\0\0\0\0" },
    { "<i8", { math.mininteger }, "\0\0\0\0\0\0\0\128" },
    { "<I8", { -1 }, string.rep("\255", 8) },
    { "<I3", { 0x123456 }, "\86\52\18" },
    { "<i16", { -2 }, "\254" .. string.rep("\255", 15) },
    { ">I10", { 1 }, string.rep("\0", 9) .. "\1" },
    { "<s", { "ab" }, "ab\0" },
    { "<c3", { "xyz" }, "xyz" },
    { "<xbx", { 7 }, "\0\7\0" },
    { "<!4 b i4", { 1, 2 }, "\1\0\0\0\2\0\0\0" },
    { "<! b d", { 1, 0.5 }, "\1" .. string.rep("\0", 7) .. "\0\0\0\0\0\0\224\63" },
    { "<!2 b i8", { 1, 2 }, "\1\0\2\0\0\0\0\0\0\0" },
  }
  for _, c in ipairs(cases) do
    local fmt, values, bytes = c[1], c[2], c[3]
    local packed = struct.pack(fmt, table.unpack(values))
    check.equal(packed, bytes, "pack " .. fmt)
    local out = { struct.unpack(fmt, packed) }
    check.equal(out[#out], #bytes + 1, "next position for " .. fmt)
    out[#out] = nil
    check.equal(out, values, "unpack " .. fmt)
    check.equal(struct.size(fmt:gsub("s", "")), fmt:find("s") and #bytes - 3 or #bytes, "size " .. fmt)
  end
end)

check.case("result types: integers for integer options, floats for f and d", function()
  local a, b, c = struct.unpack("<i4fd", struct.pack("<i4fd", 3, 2, 1.5))
  check.equal({ math.type(a), math.type(b), math.type(c) }, { "integer", "float", "float" })
  check.equal(struct.pack("<i4", 2.9), "\2\0\0\0", "a float is truncated")
  check.equal(struct.pack("<i4", "7"), "\7\0\0\0", "a numeric string is a number")
end)

check.case("c0: the whole string when packing, the previous number when unpacking", function()
  check.equal(struct.pack("<Bc0", 3, "abc"), "\3abc")
  check.equal({ struct.unpack("<Bc0", "\3abc") }, { "abc", 5 })
  check.equal({ struct.unpack("<fc0", struct.pack("<f", 2) .. "xyz") }, { "xy", 7 }, "after a float")
  check.equal({ struct.unpack("<c1c0", "2xyz") }, { "xy", 4 }, "after a numeric string")
  check.fails(function() struct.unpack("<bc0", "\255abc") end, "data string too short")
  check.fails(function() struct.unpack("c0", "abc") end, "format 'c0' needs a previous size")
  check.fails(function() struct.unpack("<c1c0", "xabc") end, "format 'c0' needs a previous size")
end)

check.case("s: written whole with a zero after it, read up to the first zero", function()
  check.equal(struct.pack("s", "a\0b"), "a\0b\0")
  check.equal({ struct.unpack("s", "a\0b\0") }, { "a", 3 })
  check.fails(function() struct.unpack("s", "abc") end, "unfinished string in data")
end)

check.case("positions and bounds", function()
  check.equal(struct.unpack("<h", "xx\1\0", 3), 1)
  check.equal({ struct.unpack("", "ab", 3) }, { 3 }, "an empty format at the end")
  check.fails(function() struct.unpack("<b", "ab", 3) end, "data string too short")
  check.fails(function() struct.unpack("<b", "ab", 0) end, "bad argument #3 to 'unpack' (offset must be 1 or greater)")
  check.fails(function() struct.unpack("<b", "ab", 4) end, "offset must be 1 or greater")
  check.fails(function() struct.unpack("<i4", "ab") end, "bad argument #2 to 'unpack' (data string too short)")
  check.fails(function() struct.pack("<c3", "ab") end, "bad argument #2 to 'pack' (string too short)")
end)

check.case("bad formats raise", function()
  check.fails(function() struct.pack("<q", 1) end, "bad argument #1 to 'pack' (invalid format option 'q')")
  check.fails(function() struct.size("q") end, "invalid format option 'q'")
  check.fails(function() struct.pack("=i", 1) end, "invalid format option '='")
  check.fails(function() struct.pack("!3i", 1) end, "alignment 3 is not a power of 2")
  check.fails(function() struct.size("!12") end, "alignment 12 is not a power of 2")
  check.fails(function() struct.size("i33") end, "integral size 33 is larger than limit of 32")
  check.fails(function() struct.size("c99999999999") end, "integral size overflow")
  check.fails(function() struct.size("s") end, "options 'c0' - 's' have undefined sizes")
  check.fails(function() struct.size("c0") end, "undefined sizes")
  check.fails(function() struct.pack("<i4", "x") end, "bad argument #2 to 'pack' (number expected, got string)")
  check.fails(function() struct.pack("<i4") end, "number expected, got no value")
  check.fails(function() struct.unpack("<i9", string.rep("\255", 8) .. "\1") end, "9-byte integer does not fit into Lua Integer")
end)

check.case("huge counts and sizes fail cleanly", function()
  check.equal(struct.size(string.rep("c2000000000", 4)), 8000000000)
  check.equal(struct.size(string.rep("!8d", 1000) .. "b"), 8001)
  check.fails(function() struct.unpack(("B"):rep(1200000), ("\1"):rep(1200000)) end, "stack overflow (too many results)")
  local many = { struct.unpack(("B"):rep(5000), ("\1"):rep(5000)) }
  check.equal(#many, 5001)
end)

check.done()
