-- A value that a period of game time advances.
local Counter = {}
Counter.__index = Counter

function Counter.new(period)
  return setmetatable({ value = 0, period = period, elapsed = 0 }, Counter)
end

-- True once per elapsed period.
function Counter:advance(dt)
  self.elapsed = self.elapsed + dt
  if self.elapsed < self.period then return false end
  self.elapsed = self.elapsed - self.period
  return true
end

return Counter
