-- Finding and removing the game's own root nodes by name.
local Scene = CS.Brisa.Engine.Scene
local GameEngine = CS.Brisa.Engine.GameEngine

local Nodes = {}

-- Destroys each named node an earlier script environment left behind (a reboot keeps the engine's scenes).
function Nodes.removeLeftovers(...)
  for i = 1, select("#", ...) do
    local old = GameEngine.Current:FindNode((select(i, ...)))
    if old then Scene.EngineObject.Destroy(old) end
  end
end

return Nodes
