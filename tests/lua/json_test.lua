local check = require "support.check"
local json = require "rapidjson"

-- Cases from the binding's documentation and from RapidJSON's reader and writer rules.
check.case("surface", function()
  check.equal(json._NAME, "rapidjson")
  check.equal(type(json._VERSION), "string")
  check.equal(type(json.null), "function", "null is a function")
  check.truthy(json.null() == json.null, "calling null gives null")
  check.equal({ json.isobject, json.isarray }, {}, "no functions beyond the binding's")
end)

check.case("encode: simple values", function()
  local cases = {
    { "very funny", '"very funny"' }, { 1234, "1234" }, { 12.34, "12.34" }, { json.null, "null" }, { nil, "null" },
    { true, "true" }, { false, "false" }, { 0, "0" }, { -0.0, "0" }, { 2.0, "2" }, { -1, "-1" },
    { math.maxinteger, "9223372036854775807" }, { math.mininteger, "-9223372036854775808" },
    { 1e300, "1e300" }, { 1.5e300, "1.5e300" }, { 1e-7, "1e-7" }, { 0.000001, "0.000001" }, { -0.001, "-0.001" },
    { 1E20, "100000000000000000000.0" }, { 2.3456789012e76, "2.3456789012e76" }, { 2 ^ 63, "9223372036854776000.0" },
    { "\31\0\127/\"\\\b\f\n\r\t", '"\\u001F\\u0000\127/\\"\\\\\\b\\f\\n\\r\\t"' }, { "\xff\xfe", '"\xff\xfe"' },
  }
  for _, c in ipairs(cases) do check.equal(json.encode(c[1]), c[2], "encode " .. tostring(c[1])) end
end)

check.case("encode: tables", function()
  local cases = {
    { {}, "{}" }, { json.object(), "{}" }, { json.array(), "[]" }, { setmetatable({}, { __jsontype = "array" }), "[]" },
    { { 1, 2.1, "3", true }, '[1,2.1,"3",true]' }, { { 1, 2, x = 3 }, "[1,2]" }, { { 1, nil, 3 }, "[1,null,3]" },
    { { [1.5] = 1, [true] = 2, [2] = 3, a = 4 }, '{"a":4}' }, { { [2] = "x" }, "{}" },
    { json.array({ a = 1 }), "[]" }, { json.object({ 1, 2 }), "{}" }, { { json.null }, "[null]" },
    { { ["\xff"] = 1 }, '{"\xff":1}' },
  }
  for i, c in ipairs(cases) do check.equal(json.encode(c[1]), c[2], "table case " .. i) end
  check.equal(json.encode({}, { empty_table_as_array = true }), "[]")
  check.equal(json.encode({ b = 1, a = 2, B = 3, ["a\0b"] = 4 }, { sort_keys = true }), '{"B":3,"a":2,"a\\u0000b":4,"b":1}')
  check.equal(json.encode({ a = { { b = { 1.1, 2.2 } }, {} } }, { pretty = true }),
    '{\n    "a": [\n        {\n            "b": [\n                1.1,\n                2.2\n            ]\n        },\n        {}\n    ]\n}')
end)

check.case("encode: failures raise", function()
  check.fails(function() json.encode(print) end, "value type : function")
  check.fails(function() json.encode(coroutine.create(print)) end, "value type : thread")
  check.fails(function() json.encode({ io.stdout }) end, "value type : userdata")
  check.fails(function() json.encode(0 / 0) end, "error while encode double value.")
  check.fails(function() json.encode(math.huge) end, "error while encode double value.")
  local loop = {}
  loop.self = loop
  check.fails(function() json.encode(loop) end, "nested too depth")
  check.fails(function() json.encode({ b = { c = { e = {} } } }, { max_depth = 2 }) end, "nested too depth")
  check.fails(function() json.encode({}, 1) end, "bad argument #2 to 'encode' (table expected, got number)")
  check.fails(function() json.encode({}, "pretty") end, "table expected, got string")
end)

check.case("object and array keep an existing metatable", function()
  local mt = { __index = { hello = "x" } }
  local t = setmetatable({ my = true }, mt)
  check.truthy(json.object(t) == t and getmetatable(t) == mt, "same table and metatable")
  check.equal({ mt.__jsontype, t.hello }, { "object", "x" })
  check.equal(json.encode(t), '{"my":true}')
  check.truthy(getmetatable(json.object()) == getmetatable(json.object()), "one shared metatable")
  check.equal(getmetatable(json.array()).__jsontype, "array")
  check.fails(function() json.object(1) end, "bad argument #1 to 'object' (optional table excepted)")
end)

check.case("decode: values and kinds", function()
  local v = json.decode('{"a":null,"o":{},"l":[],"n":[1,-2,3.5,1e2,-0,-0.0,9007199254740993]}')
  check.truthy(v.a == json.null, "null")
  check.equal(getmetatable(v.o).__jsontype, "object")
  check.equal(getmetatable(v.l).__jsontype, "array")
  check.equal(json.encode(v, { sort_keys = true }), '{"a":null,"l":[],"n":[1,-2,3.5,100,0,0,9007199254740993],"o":{}}')
  check.equal({ math.type(v.n[1]), math.type(v.n[3]), math.type(v.n[4]), math.type(v.n[5]), math.type(v.n[6]) },
    { "integer", "float", "float", "integer", "float" })
  check.equal(v.n[7], 9007199254740993)
  check.equal(json.decode("-9223372036854775808"), math.mininteger)
  check.equal(math.type(json.decode("9223372036854775808")), "float")
  check.equal(math.type(json.decode("18446744073709551615")), "float")
  check.equal(json.decode(' "\\u00e9\\ud83d\\ude00\\/" '), "\xc3\xa9\xf0\x9f\x98\x80/")
  check.equal(json.decode('{"\xff":"\xfe"}')["\xff"], "\xfe", "bytes that are not UTF-8 are kept")
  check.equal(json.decode("[1]\0garbage")[1], 1, "the text ends at a zero byte")
  check.equal(json.decode(12), 12, "a number argument is its text")
  check.equal(json.decode("1e-400"), 0.0)
end)

check.case("decode: malformed input returns nil and RapidJSON's message with the offset", function()
  local cases = {
    { "", "The document is empty. (0)" }, { "  ", "The document is empty. (2)" },
    { "{}10", "The document root must not be followed by other values. (2)" },
    { '{"a":b}', "Invalid value. (5)" }, { "nul", "Invalid value. (3)" }, { "[1,]", "Invalid value. (3)" },
    { "{12}", "Missing a name for object member. (1)" }, { '{"a",}', "Missing a colon after a name of object member. (4)" },
    { '{"a":[] "b":[]}', "Missing a comma or '}' after an object member. (8)" },
    { "[{}{}]", "Missing a comma or ']' after an array element. (3)" },
    { '["\\uke"]', "Incorrect hex digit after \\u escape in string. (2)" },
    { '["\\p"]', "Invalid escape character in string. (2)" }, { '"\\\xff"', "Invalid escape character in string. (1)" },
    { '["a]', "Missing a closing quotation mark in string. (4)" }, { '"a\1"', "Invalid encoding in string. (2)" },
    { '"\\ud800"', "The surrogate pair in string is invalid. (1)" }, { '"\\udc00"', "The surrogate pair in string is invalid. (1)" },
    { '"\\ud800\\u0041"', "The surrogate pair in string is invalid. (1)" },
    { "[999999999999999999e9999999999999999999]", "Number too big to be stored in double. (1)" },
    { "1e400", "Number too big to be stored in double. (0)" }, { "1.8e308", "Number too big to be stored in double. (0)" },
    { "[0.,]", "Miss fraction part in number. (3)" }, { "[1.2e,]", "Miss exponent in number. (5)" },
    { "-", "Invalid value. (1)" }, { "01", "The document root must not be followed by other values. (1)" },
  }
  for _, c in ipairs(cases) do
    local r = table.pack(json.decode(c[1]))
    check.equal({ r.n, r[1], r[2] }, { 2, nil, c[2] }, "decode " .. c[1])
  end
  check.fails(function() json.decode(true) end, "bad argument #1 to 'decode' (string expected, got boolean)")
  check.fails(function() json.decode() end, "string expected, got no value")
end)

check.case("deep nesting: decoding is bounded by the Lua stack, not the process", function()
  local deep = string.rep("[", 100000) .. string.rep("]", 100000)
  local v = json.decode(deep)
  check.equal(type(v), "table")
  local r = table.pack(json.decode(string.rep("[", 2000000)))
  check.equal(r[1], nil)
  check.truthy(r[2]:find("Terminate parsing due to Handler error.", 1, true), "message " .. tostring(r[2]))
  check.fails(function() json.encode(v) end, "nested too depth")
end)

check.case("load and dump", function()
  local path = os.tmpname()
  check.equal(json.dump({ a = { 1, 2 } }, path, { pretty = true }), true)
  local f = io.open(path, "rb") local text = f:read("a") f:close()
  check.equal(text, '{\n    "a": [\n        1,\n        2\n    ]\n}')
  check.equal(json.load(path).a[2], 2)
  f = io.open(path, "wb") f:write("\xEF\xBB\xBF[7]") f:close()
  check.equal(json.load(path)[1], 7, "a byte order mark is skipped")
  f = io.open(path, "wb") f:write("[7") f:close()
  check.equal({ json.load(path) }, { nil, "Missing a comma or ']' after an array element. (2)" })
  check.equal({ json.dump({ print }, path) }, { false, "value type : function" })
  check.equal({ json.dump({}, "/nonexistent/dir/x.json") }, { false, "error while open file: /nonexistent/dir/x.json" })
  check.fails(function() json.dump({}, path, 1) end, "bad argument #3 to 'dump' (table expected, got number)")
  check.fails(function() json.dump({}, nil, {}) end, "bad argument #2 to 'dump' (string expected, got nil)")
  check.fails(function() json.load("/nonexistent/x.json") end, "error while open file: /nonexistent/x.json")
  os.remove(path)
end)

check.case("dump replaces the file whole; a failed dump leaves the old file and no temporary file", function()
  local lfs = require "lfs"
  local function read(p)
    local f = io.open(p, "rb")
    if not f then return nil end
    local s = f:read("a") f:close()
    return s
  end
  local path = os.tmpname()
  check.equal(json.dump({ "old content, longer than the new" }, path), true)
  check.equal({ json.dump({ print }, path) }, { false, "value type : function" })
  check.equal(read(path), '["old content, longer than the new"]')
  check.equal(json.dump({ "new" }, path), true)
  check.equal(read(path), '["new"]')
  check.equal(read(path .. ".tmp"), nil)
  -- A folder where the file should go: the temporary file is written, then the rename fails.
  local folder = path .. ".d"
  check.equal(lfs.mkdir(folder), true)
  check.equal({ json.dump({ 1 }, folder) }, { false, "error while open file: " .. folder })
  check.equal(lfs.attributes(folder, "mode"), "directory")
  check.equal(read(folder .. ".tmp"), nil)
  lfs.rmdir(folder)
  os.remove(path)
end)

check.done()
