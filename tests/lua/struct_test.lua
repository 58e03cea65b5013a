local check = require "support.check"
local struct = require "struct"

check.case("pack and unpack round trip a table of formats", function()
  local cases = {
    { "<i4", { -2 }, "\254\255\255\255" },
    { ">i4", { 1 }, "\0\0\0\1" },
    { "<I2", { 65535 }, "\255\255" },
    { "<h", { -2 }, "\254\255" },
    { "<bB", { -1, 255 }, "\255\255" },
    { "<f", { 1.0 }, "\0\0\128\63" },
    { ">d", { 1.0 }, "\63\240\0\0\0\0\0\0" },
    { "<i8", { math.mininteger }, "\0\0\0\0\0\0\0\128" },
    { "<I3", { 0x123456 }, "\86\52\18" },
    { "<s", { "ab" }, "ab\0" },
    { "<c3", { "xyz" }, "xyz" },
    { "<xbx", { 7 }, "\0\7\0" },
    { "<!4 b i4", { 1, 2 }, "\1\0\0\0\2\0\0\0" },
  }
  for _, c in ipairs(cases) do
    local fmt, values, bytes = c[1], c[2], c[3]
    local packed = struct.pack(fmt, table.unpack(values))
    check.equal(packed, bytes, "pack " .. fmt)
    local out = { struct.unpack(fmt, packed) }
    check.equal(out[#out], #bytes + 1, "next position for " .. fmt)
    out[#out] = nil
    check.equal(out, values, "unpack " .. fmt)
  end
end)

check.case("size, positions and length-prefixed strings", function()
  check.equal(struct.size("<i4hb"), 7)
  check.equal(struct.size("!4 b i4"), 8)
  local s = struct.pack("<Bc0", 3, "abc")
  check.equal(s, "\3abc")
  local str, nextpos = struct.unpack("<Bc0", s)
  check.equal(str, "abc")
  check.equal(nextpos, 5)
  check.equal(struct.unpack("<h", "xx\1\0", 3), 1)
end)

check.case("bad formats and short data raise", function()
  check.fails(function() struct.pack("<q", 1) end, "invalid format option 'q'")
  check.fails(function() struct.unpack("<i4", "ab") end, "data string too short")
  check.fails(function() struct.size("s") end, "undefined sizes")
  check.fails(function() struct.pack("<i4", "x") end, "number expected")
end)

check.done()
