-- The animated hero from anim.ab: idle, walking while Left or Right is held, one swing of the arm per Space
-- (its attack event writes "Animation event 'attack hit' on 'Hero(Clone)'" to the log).
local AssetManager = CS.Brisa.Host.Assets.AssetManager
local GameEngine = CS.Brisa.Engine.GameEngine
local EngineObject = CS.Brisa.Engine.Scene.EngineObject
local Key = CS.Brisa.Engine.Input.Key
local typeOf = require 'engine.Types'
local Nodes = require 'engine.Nodes'

local Hero = {}
Hero.__index = Hero

Hero.NODE = "Hero(Clone)"

local function engine(name) return typeOf(name, "Brisa.Engine") end

function Hero.removeLeftovers() Nodes.removeLeftovers(Hero.NODE) end

-- The hero, or nil and why not.
function Hero.new()
  local job = AssetManager.LoadAssetBundle("anim.ab", false)
  local bundle = job and job.assetBundle
  local template = bundle and bundle:LoadAsset("assets/anim/templates/hero.json", engine("Brisa.Engine.Serialization.NodeTemplate"))
  if not template then return nil, "anim.ab holds no hero template" end
  local node = template:Instantiate(nil, nil)
  local animator = node:GetComponent(engine("Brisa.Engine.Animation.Animator"))
  return setmetatable({ node = node, animator = animator, walking = false }, Hero)
end

function Hero:update()
  local input = GameEngine.Current.Input
  local walking = input:GetKey(Key.Left) or input:GetKey(Key.Right)
  if walking ~= self.walking then
    self.walking = walking
    self.animator:SetBool("walk", walking)
  end
  if input:GetKeyDown(Key.Space) then self.animator:SetTrigger("attack") end
end

function Hero:destroy()
  if not EngineObject.IsGone(self.node) then EngineObject.Destroy(self.node) end
end

return Hero
