local check = require "support.check"
local F = CS.Brisa.Lua.Tests.Fixtures

check.case("host calls work inside coroutines", function()
  local co = coroutine.wrap(function(a)
    local c = F.Calculator(a)
    coroutine.yield(c:Accumulate(1))
    return c:Accumulate(10)
  end)
  check.equal(co(5), 6)
  check.equal(co(), 16)
end)

check.case("host errors are ordinary Lua errors", function()
  local ok, err = pcall(F.Calculator.Fail, "nope")
  check.equal(ok, false)
  check.truthy(err:find("nope", 1, true), "message")
  check.fails(function() F.Calculator.Add({}, 1) end, "invalid arguments to Calculator.Add!")
  local _, e2 = pcall(error, "plain")
  check.equal(e2, "plain")
end)

check.case("objects keep identity and report absence", function()
  local c = F.Calculator()
  check.truthy(rawequal(c:Itself(), c), "same userdata")
  check.equal(IsNull(c), false)
  check.equal(IsNull(nil), true)
  check.equal(F.Calculator.Shared, F.Calculator.Shared)
end)

check.case("enums and constants live on the class table", function()
  check.equal(F.Shade.Red, 1)
  check.equal(F.Calculator.Limit, 99)
  check.equal(CS.System.DayOfWeek.Friday, 5)
end)

check.done()
