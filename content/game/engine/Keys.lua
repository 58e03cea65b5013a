-- Keys the sample game reacts to.
local Key = CS.Brisa.Engine.Input.Key
local GameEngine = CS.Brisa.Engine.GameEngine

local M = {}

-- Whether the key went down in this frame.
local function down(key) return GameEngine.Current.Input:GetKeyDown(key) end

-- R, or F5 while editing loose scripts, reboots the game environment.
function M.rebootPressed() return down(Key.R) or down(Key.F5) end

-- Escape quits the game.
function M.quitPressed() return down(Key.Escape) end

-- L switches the screen's language.
function M.languagePressed() return down(Key.L) end

-- U shows or hides the UI samples.
function M.samplesPressed() return down(Key.U) end

-- I shows and hides the about box.
function M.aboutPressed() return down(Key.I) end

-- Y shows the next background sample.
function M.backgroundsPressed() return down(Key.Y) end

-- F shows and hides the lobby's friend list and shop.
function M.lobbyPressed() return down(Key.F) end

return M
