-- Binds view tables to scene nodes for LuaMediator: Bind(moduleName, mediatorName) returns a new view.
local M = {}

M.views = {}

local function viewModule(moduleName)
  local ok, module = pcall(require, "views." .. moduleName)
  return ok and module or {}
end

function M.Bind(moduleName, mediatorName)
  local base = viewModule(moduleName)
  local view = setmetatable({ name = mediatorName }, { __index = base })

  function view.WakeInternal(self, mediator)
    self.mediator = mediator
    self.node = mediator.obj
    M.views[mediatorName] = self
  end

  function view.OnDestroyInternal(self)
    M.views[mediatorName] = nil
  end

  return view
end

return M
