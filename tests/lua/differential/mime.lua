-- Differential cases for "mime.core": run by our host and by lua5.4 with LuaSocket's MIME core, the transcripts
-- must match. Each row is a function name and up to three arguments.
local mime = require "mime.core"
local T = require("differential.transcript").new()

T:case("surface", function()
  local names = {}
  for k, v in pairs(mime) do names[#names + 1] = k .. "=" .. type(v) end
  table.sort(names)
  return table.concat(names, " ")
end)
T:case("version", function() return mime._VERSION end)

local long = string.rep("0123456789", 30)
local bytes = {}
for i = 0, 255 do bytes[#bytes + 1] = string.char(i) end
local all = table.concat(bytes)

local cases = {
  -- b64
  { "b64", "" }, { "b64", "f" }, { "b64", "fo" }, { "b64", "foo" }, { "b64", "foobar" }, { "b64", all },
  { "b64", "fo", "ob" }, { "b64", "f", "" }, { "b64", "", "" }, { "b64", nil }, { "b64" }, { "b64", nil, "x" },
  { "b64", 12345 }, { "b64", {} }, { "b64", "a", {} }, { "b64", "ab", "c" }, { "b64", long },
  -- unb64
  { "unb64", "" }, { "unb64", "!!!!" }, { "unb64", "YWI" }, { "unb64", "YQ" }, { "unb64", "YQ=" }, { "unb64", "YQ==" },
  { "unb64", "YWI=" }, { "unb64", "Zm9vYmFy" }, { "unb64", "Zm9v\r\nYmFy" }, { "unb64", "Zm 9v*Ym-Fy" }, { "unb64", "AA==" },
  { "unb64", "====" }, { "unb64", "=YQ=" }, { "unb64", "Y===" }, { "unb64", "Zm9", "vYg" }, { "unb64", "Y", "Q" },
  { "unb64", "YQ", "" }, { "unb64", "Zm9v", "" }, { "unb64", nil }, { "unb64", true }, { "unb64", "Zm9v", 1 },
  -- qp
  { "qp", "" }, { "qp", "abc" }, { "qp", "abc " }, { "qp", " " }, { "qp", "\t" }, { "qp", "a=b" }, { "qp", all },
  { "qp", "a b\r\nc" }, { "qp", "a \r\nb" }, { "qp", "a  \r\n" }, { "qp", "a\t\r\nb" }, { "qp", "a\rb" }, { "qp", "a\r" },
  { "qp", "a\n" }, { "qp", "a\r\n" }, { "qp", "\r\n\r\n" }, { "qp", "ab ", "" }, { "qp", "ab", " " }, { "qp", "a\r", "\n" },
  { "qp", "a \r", "\nb" }, { "qp", "a\r\nb", nil, "|" }, { "qp", "x", nil, "M" }, { "qp", "a", "b", "M" }, { "qp", nil },
  { "qp", nil, nil, {} }, { "qp", "a", nil, {} }, { "qp", {} }, { "qp", "\0" }, { "qp", "caf\xc3\xa9" },
  -- unqp
  { "unqp", "" }, { "unqp", "abc" }, { "unqp", "a=3Db" }, { "unqp", "a=3db" }, { "unqp", "a=\r\nb" }, { "unqp", "abc=\ndef" },
  { "unqp", "abc=" }, { "unqp", "abc=4" }, { "unqp", "a=zzb" }, { "unqp", "a=4zb" }, { "unqp", "a\rb" }, { "unqp", "a\r\nb" },
  { "unqp", "a\nb" }, { "unqp", "a\1b\xe9c\td~\127" }, { "unqp", "=E9t=E9" }, { "unqp", "a", "=4" }, { "unqp", "a=", "41" },
  { "unqp", "a=4", "1b" }, { "unqp", "x\r", "\ny" }, { "unqp", "ab", "" }, { "unqp", nil }, { "unqp", 42 }, { "unqp", {} },
  -- wrp
  { "wrp", 4, "xxxxxxxxxx", 4 }, { "wrp", 2, nil, 4 }, { "wrp", 4, nil, 4 }, { "wrp", 5, nil, 4 }, { "wrp", 76, long },
  { "wrp", 10, "ab\ncd\r\nef" }, { "wrp", 0, "abc" }, { "wrp", -3, "abc", 2 }, { "wrp", 1.5, "abc" }, { "wrp", "3", "abcd", "2" },
  { "wrp", 3, "" }, { "wrp" }, { "wrp", {} }, { "wrp", 3, {} }, { "wrp", 3, "a", {} }, { "wrp", 76, nil },
  -- qpwrp
  { "qpwrp", 5, "ab=3Dcd", 5 }, { "qpwrp", 3, nil, 5 }, { "qpwrp", 5, nil, 5 }, { "qpwrp", 76, long },
  { "qpwrp", 4, "=3D=3D=3D", 4 }, { "qpwrp", 3, "a\nb\rc", 3 }, { "qpwrp", 1, "abc", 2 }, { "qpwrp", 2.9, "ab" }, { "qpwrp" },
  -- eol
  { "eol", 0, "a\rb\nc\r\nd\n\re\n" }, { "eol", 0, "\r\r\n" }, { "eol", 0, "\n\n\r" }, { "eol", 0, "\r\n\r\n" }, { "eol", 0, "a\r" },
  { "eol", 13, "\n" }, { "eol", 10, "\r" }, { "eol", 13, "\r" }, { "eol", 10, "x" }, { "eol", 0, nil }, { "eol", 7, "" },
  { "eol", 0, "a\nb", "XY" }, { "eol", 0, "a\nb", "" }, { "eol", 1.5, "a" }, { "eol", "13", "\n" }, { "eol" }, { "eol", 0, {} },
  { "eol", 0, nil, {} }, { "eol", 0, "a", 5 },
  -- dot
  { "dot", 2, ".a\r\n.b.c\r\n" }, { "dot", 0, ".a" }, { "dot", 2, nil }, { "dot", 1, "\n." }, { "dot", 0, "\r\r\n." },
  { "dot", 5, "" }, { "dot", 2.7, "." }, { "dot", "2", "." }, { "dot", 2, "..\r\n..." }, { "dot" }, { "dot", 2, {} },
}

for i, c in ipairs(cases) do
  local fn = c[1]
  -- Called by field name, so argument errors name the function as a script would see them.
  local call = load("local m = ... return function(a, b, c) return m." .. fn .. "(a, b, c) end")(mime)
  T:case(string.format("%03d-%s", i, fn), call, table.unpack(c, 2, 4))
end

-- Filters fed one byte at a time must give what one call gives.
local function chunked(filter, text)
  local out, rest = {}, ""
  for i = 1, #text do
    local o
    o, rest = mime[filter](rest, text:sub(i, i))
    out[#out + 1] = o
  end
  out[#out + 1] = mime[filter](rest) or ""
  return table.concat(out)
end
for _, filter in ipairs({ "b64", "unb64", "qp", "unqp" }) do
  T:case("bytewise-" .. filter, chunked, filter, filter == "unb64" and "Zm9vYmFyIGJheg==" or filter == "unqp" and "a=3Db=\r\nc =E9" or all .. " \r\n \r")
end

return T:result()
