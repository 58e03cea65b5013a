-- Hot-fix module, run before the game boots. Patches of host methods go here, for example:
--   hotfix.patch(CS.veskLaunch, "TestHotfixFunc", function() print("patched") end)
local M = { applied = {} }
return M
