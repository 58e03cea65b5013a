-- The authored world: the project settings, the demo scene and the room map, read from bundles through the asset
-- manager and added beside the host's nodes. Loaded once; a rebooted game finds it in place.
local AssetManager = CS.Brisa.Host.Assets.AssetManager
local SceneManager = CS.Brisa.Engine.SceneManagement.SceneManager
local LoadSceneMode = CS.Brisa.Engine.SceneManagement.LoadSceneMode
local GameEngine = CS.Brisa.Engine.GameEngine
local typeOf = require 'engine.Types'

local World = {}

World.SCENE = "Demo"
World.ROOM_MAP = "RoomMap"

-- Loads the world unless it is there; returns the scene, or nil and why not.
function World.load()
  local scenes = SceneManager.For(GameEngine.Current)
  local loaded = scenes:GetSceneByName(World.SCENE)
  if loaded then return loaded end

  local config = AssetManager.LoadAssetBundle("config/project.ab", false)
  local settings = config and config.assetBundle and
    config.assetBundle:LoadAsset("project", typeOf("Brisa.Engine.Settings.ProjectSettings", "Brisa.Engine"))
  if not settings then return nil, "config/project.ab holds no project settings" end
  settings:Apply(GameEngine.Current)

  -- The scene bundle brings the template and texture bundles it depends on.
  if not AssetManager.LoadAssetBundle("scenes.ab", false) then return nil, "scenes.ab did not load" end
  local scene = scenes:LoadScene(settings.FirstScene, LoadSceneMode.Additive)
  if not scene then return nil, "scene " .. settings.FirstScene .. " is not in the loaded bundles" end
  print(string.format("world: scene %s loaded with %d root nodes", scene.Name, scene.RootNodes.Count))
  local _, why = World.loadRoomMap(scenes)
  if why then print("world: " .. why) end
  return scene
end

-- The room map's task objects and their registry, a scene of room.ab beside the authored one.
function World.loadRoomMap(scenes)
  if not AssetManager.LoadAssetBundle("room.ab", false) then return nil, "room.ab did not load" end
  local map = scenes:LoadScene(World.ROOM_MAP, LoadSceneMode.Additive)
  if not map then return nil, "scene " .. World.ROOM_MAP .. " is not in room.ab" end
  print(string.format("world: room map %s loaded with %d root nodes", map.Name, map.RootNodes.Count))
  return map
end

return World
