-- The default view: counts the frames of its node.
local Global = {}

function Global.Wake(self) self.frames = 0 end
function Global.Update(self) self.frames = self.frames + 1 end

return Global
