-- The game's loading while the boot screen shows: named steps, one a frame, each reading what the restaurant
-- needs from the resources (kept in their cache, so opening the restaurant after it reads nothing again).
local loading = {}

local Resources, GameObject = CS.Resources, CS.GameObject

local STEPS = {
  { 'Heating the ovens', function()
    Resources.Load('demos/town/town', GameObject)
    Resources.Load('demos/town/cube', CS.Mesh)
  end },
  { 'Filling the pantry', function()
    Resources.Load('demos/town/food', GameObject)
    Resources.Load('demos/town/walker', GameObject)
  end },
  { 'Hiring the cooks', function()
    Resources.Load('demos/town/staff', CS.CustomizationCharacterConfig)
    Resources.Load('models/cook', CS.AnimatorController)
  end },
  { 'Opening the doors', function() end },
}

function loading.run(done)
  local LuaHelper = CS.LuaHelper
  local index = 0
  local function step()
    index = index + 1
    local name, work = STEPS[index][1], STEPS[index][2]
    LuaHelper.UpdateBootingProgress((index - 1) / #STEPS, name)
    work()
    if index < #STEPS then
      LuaHelper.Yieldk(nil, step)
    else
      LuaHelper.UpdateBootingProgress(1, name)
      done()
    end
  end
  LuaHelper.Yieldk(nil, step)
end

return loading
