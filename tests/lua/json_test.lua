local check = require "support.check"
local json = require "rapidjson"

check.case("null, empty object and empty array survive a round trip", function()
  local v = json.decode('{"a":null,"o":{},"l":[]}')
  check.truthy(v.a == json.null, "null sentinel")
  check.truthy(json.isobject(v.o), "empty object kind")
  check.truthy(json.isarray(v.l), "empty array kind")
  check.equal(json.encode(v, { sort_keys = true }), '{"a":null,"l":[],"o":{}}')
end)

check.case("integers stay exact up to 2^53 and floats keep their kind", function()
  local v = json.decode('[9007199254740993, 9007199254740992, 1.5, 2.0, -0]')
  check.equal(math.type(v[1]), "integer")
  check.equal(v[1], 9007199254740993)
  check.equal(v[2], 2 ^ 53 // 1)
  check.equal(math.type(v[3]), "float")
  check.equal(math.type(v[4]), "float")
  check.equal(json.encode(v), "[9007199254740993,9007199254740992,1.5,2.0,0]")
end)

check.case("nested values and markers", function()
  local t = { list = json.array({}), obj = json.object(), n = { 1, 2, { x = "y" } }, s = "q\"\n" }
  local text = json.encode(t, { sort_keys = true })
  check.equal(text, '{"list":[],"n":[1,2,{"x":"y"}],"obj":{},"s":"q\\"\\n"}')
  check.equal(json.decode(text).n[3].x, "y")
  check.equal(json.encode({}, { empty_table_as_array = true }), "[]")
  check.equal(json.encode({}), "{}")
end)

check.case("pretty output", function()
  check.equal(json.encode({ a = { 1 } }, { pretty = true }), '{\n    "a": [\n        1\n    ]\n}')
end)

check.case("malformed input returns nil and a message", function()
  for _, bad in ipairs({ "", "{", "[1,]", '{"a" 1}', "nul", "[1] 2", '"\\x"' }) do
    local v, err = json.decode(bad)
    check.equal(v, nil, "result for " .. bad)
    check.truthy(type(err) == "string" and err:find("invalid JSON", 1, true), "message for " .. bad)
  end
end)

check.case("values JSON cannot hold raise", function()
  check.fails(function() json.encode({ f = print }) end, "cannot encode a function")
  check.fails(function() json.encode(0 / 0) end, "as JSON")
  local loop = {}
  loop.self = loop
  check.fails(function() json.encode(loop) end, "nesting too deep")
end)

check.done()
