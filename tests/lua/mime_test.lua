local check = require "support.check"
local mime = require "mime.core"

-- Base64 vectors of RFC 4648, section 10. The differential script compares the rest with LuaSocket itself.
local vectors = { f = "Zg==", fo = "Zm8=", foo = "Zm9v", foob = "Zm9vYg==", fooba = "Zm9vYmE=", foobar = "Zm9vYmFy" }

check.case("b64 and unb64 match the RFC 4648 vectors; empty results are nil", function()
  for plain, coded in pairs(vectors) do
    check.equal((mime.b64(plain)), coded, "b64 " .. plain)
    check.equal((mime.unb64(coded)), plain, "unb64 " .. coded)
  end
  check.equal(select("#", mime.b64("")), 2)
  check.equal(mime.b64(""), nil)
  check.equal(mime.unb64("YQ"), nil, "incomplete group")
end)

check.case("chunks: held-back bytes carry over", function()
  local a, rest = mime.b64("fo", "ob")
  check.equal({ a, rest }, { "Zm9v", "b" })
  check.equal(a .. mime.b64(rest .. "ar"), "Zm9vYmFy")
  check.equal({ mime.unb64("Zm9", "vYg") }, { "foo", "Yg" })
  check.equal({ mime.qp("ab ", "") }, { "ab", " " })
  check.equal(mime.qp("abc "), "abc=20=\r\n")
end)

-- LuaSocket turns a decoded text whose first byte is zero into nil; the data is kept here.
check.case("unqp keeps a decoded text that starts with a zero byte", function()
  check.equal(mime.unqp("=00abc"), "\0abc")
  check.equal(mime.unb64("AGFi"), "\0ab")
end)

check.case("line filters return float counters", function()
  local text, left = mime.wrp(4, string.rep("x", 10), 4)
  check.equal({ text, math.type(left), left }, { "xxxx\r\nxxxx\r\nxx", "float", 2.0 })
  local out, state = mime.eol(0, "\r\r\n")
  check.equal({ out, state }, { "\r\n\r\n\r\n", 10.0 })
  check.equal(math.type(select(2, mime.dot(2, "."))), "float")
end)

check.done()
