local check = require "support.check"
local mime = require "mime.core"

-- Base64 vectors of RFC 4648, section 10.
local vectors = { [""] = "", f = "Zg==", fo = "Zm8=", foo = "Zm9v", foob = "Zm9vYg==", fooba = "Zm9vYmE=", foobar = "Zm9vYmFy" }

check.case("b64 and unb64 match the RFC 4648 vectors", function()
  for plain, coded in pairs(vectors) do
    check.equal((mime.b64(plain)), coded, "b64 " .. plain)
    check.equal((mime.unb64(coded)), plain, "unb64 " .. coded)
  end
end)

check.case("b64 holds back incomplete groups between chunks", function()
  local a, rest = mime.b64("fo", "ob")
  check.equal(a, "Zm9v")
  check.equal(rest, "b")
  local tail = mime.b64(rest .. "ar")
  check.equal(a .. tail, "Zm9vYmFy")
  check.equal(select("#", mime.b64(nil)), 2)
  local d, left = mime.unb64("Zm9", "vYg")
  check.equal(d, "foo")
  check.equal(left, "Yg")
  check.equal(mime.unb64("Zm9v\r\nYg=="), "foob")
end)

check.case("quoted-printable encode and decode", function()
  check.equal((mime.qp("a=b \tc\r\nd ")), "a=3Db \tc\r\nd=20")
  check.equal((mime.qp("\xe9t\xe9")), "=E9t=E9")
  local a, b = mime.qp("ab ", "")
  check.equal(a, "ab")
  check.equal(b, " ")
  check.equal((mime.unqp("a=3Db=\r\nc=E9")), "a=bc\xe9")
end)

check.case("wrp breaks long lines and ends the text", function()
  local text, left = mime.wrp(4, string.rep("x", 10), 4)
  check.equal(text, "xxxx\r\nxxxx\r\nxx")
  check.equal(left, 2)
  check.equal(mime.wrp(left, nil, 4), "\r\n")
  local q = mime.qpwrp(5, "ab=3Dcd", 5)
  check.equal(q, "ab=\r\n=3Dc=\r\nd")
end)

check.case("eol normalises every line break form", function()
  local out, last = mime.eol(0, "a\rb\nc\r\nd\n\re\n", "\r\n")
  check.equal(out, "a\r\nb\r\nc\r\nd\r\ne\r\n")
  check.equal(last, 10)
  -- A CR at the end of one chunk pairs with an LF at the start of the next.
  local first, state = mime.eol(0, "x\r")
  local second = mime.eol(state, "\ny")
  check.equal(first .. second, "x\r\ny")
end)

check.case("dot stuffs dots at line starts", function()
  local out, state = mime.dot(2, ".a\r\n.b.c\r\n")
  check.equal(out, "..a\r\n..b.c\r\n")
  check.equal(state, 2)
end)

check.done()
