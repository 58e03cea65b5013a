-- Keys the sample game reacts to.
local Key = CS.Brisa.Engine.Input.Key
local Engine = CS.Brisa.Engine.Engine

local M = {}

-- R, or F5 while editing loose scripts, reboots the game environment.
function M.rebootPressed()
  local input = Engine.Current.Input
  return input:GetKeyDown(Key.R) or input:GetKeyDown(Key.F5)
end

-- L switches the screen's language.
function M.languagePressed()
  return Engine.Current.Input:GetKeyDown(Key.L)
end

return M
