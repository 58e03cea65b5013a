-- Keys the sample game reacts to.
local Key = CS.Brisa.Engine.Input.Key
local GameEngine = CS.Brisa.Engine.GameEngine

local M = {}

-- R, or F5 while editing loose scripts, reboots the game environment.
function M.rebootPressed()
  local input = GameEngine.Current.Input
  return input:GetKeyDown(Key.R) or input:GetKeyDown(Key.F5)
end

-- Escape quits the game.
function M.quitPressed()
  return GameEngine.Current.Input:GetKeyDown(Key.Escape)
end

-- L switches the screen's language.
function M.languagePressed()
  return GameEngine.Current.Input:GetKeyDown(Key.L)
end

-- U shows or hides the UI samples.
function M.samplesPressed()
  return GameEngine.Current.Input:GetKeyDown(Key.U)
end

-- I shows and hides the about box.
function M.aboutPressed()
  return GameEngine.Current.Input:GetKeyDown(Key.I)
end

-- Y shows the next background sample.
function M.backgroundsPressed()
  return GameEngine.Current.Input:GetKeyDown(Key.Y)
end

-- F shows and hides the lobby's friend list and shop.
function M.lobbyPressed()
  return GameEngine.Current.Input:GetKeyDown(Key.F)
end

return M
