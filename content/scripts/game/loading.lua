-- Stands in for the game's loading: a few named steps of some frames each (about one and a half seconds in all),
-- every frame reported on the boot screen.
local loading = {}

local STEPS = { 'Heating the ovens', 'Filling the pantry', 'Hiring the cooks', 'Opening the doors' }
local FRAMES_PER_STEP = 22

function loading.run(done)
  local LuaHelper = CS.LuaHelper
  local frame, total = 0, #STEPS * FRAMES_PER_STEP
  local function step()
    frame = frame + 1
    local name = STEPS[(frame - 1) // FRAMES_PER_STEP + 1]
    LuaHelper.UpdateBootingProgress(frame / total, name)
    if frame < total then
      LuaHelper.Yieldk(nil, step)
    else
      done()
    end
  end
  LuaHelper.Yieldk(nil, step)
end

return loading
