-- The effects demo (`scripts/run.sh --scene EffectsDemo`): fire, smoke and sparkles from particle templates under
-- Resources/demos/effects, a comet whose trail follows it around a figure of eight, a chef (a 2D skeleton from
-- Resources/demos/skeleton) pacing between the fire and the smoke, and a walking cook dressed from skinned parts
-- (scripts/demos/character.lua).
--
-- Each exhibit is an entry of EXHIBITS: a caption, a place in the world and a function that builds it and may
-- return a per-frame function. Add an exhibit by adding an entry; the camera, the captions and the frame loop are
-- shared.
local ui = require 'game.ui'
local character = require 'demos.character'

local Vector2, Vector3, Color = CS.Vector2, CS.Vector3, CS.Color
local Time = CS.Time

local demo = {}

--- A clone of a template of the demo's resources, placed at `position`.
local function spawn(path, position)
  local template = CS.Resources.Load('demos/effects/' .. path, CS.GameObject)
  if template == nil then
    print('effects demo: missing template ' .. path)
    return nil
  end
  local go = CS.ObjectHelper.Instantiate(template)
  go.transform.position = position
  return go
end

local EXHIBITS = {
  {
    caption = 'Fire',
    position = Vector3(-1.5, -0.2, 0),
    build = function(at) spawn('fire', at) end,
  },
  {
    caption = 'Smoke',
    position = Vector3(1.5, -0.2, 0),
    build = function(at) spawn('smoke', at) end,
  },
  {
    caption = 'Sparkles',
    position = Vector3(0, 2.7, 0),
    build = function(at) spawn('sparkle', at) end,
  },
  {
    caption = 'Trail',
    position = Vector3(0, -3.1, 0),
    build = function(at)
      local comet = spawn('comet', at)
      if comet == nil then return nil end
      -- A figure of eight around the exhibit's place.
      return function(t)
        comet.transform.position = Vector3(at.X + 1.9 * math.sin(t * 1.3), at.Y + 0.9 * math.sin(t * 2.6), 0)
      end
    end,
  },
  {
    caption = 'Skeleton',
    position = Vector3(0, -0.9, 0),
    build = function(at)
      local data = CS.Resources.Load('demos/skeleton/chef')
      if data == nil then
        print('effects demo: missing skeleton demos/skeleton/chef')
        return nil
      end
      local scale, span = 0.6, 0.5
      local chef = CS.GameObject('Chef'):AddComponent(CS.SkeletonPlayer)
      chef.skeletonData = data
      chef:SetAnimation(0, 'walk', true)
      -- Back and forth at the pace of its steps (1.1 units a cycle at full size), turning at each end.
      local speed = 1.1 * scale
      local period = 4 * span / speed
      return function(t)
        local phase = (t % period) / period
        local forward = phase < 0.5
        local x = forward and (-span + phase * 4 * span) or (span - (phase - 0.5) * 4 * span)
        chef.transform.position = Vector3(at.X + x, at.Y, 0)
        chef.transform.localScale = Vector3(forward and scale or -scale, scale, 1)
      end
    end,
  },
  {
    caption = 'Skinned',
    position = Vector3(1.85, 2.6, 0),
    build = function(at) return character.spawn(Vector3(at.X, at.Y, 0), 0.6) end,
  },
}

local function camera()
  local go = CS.GameObject('EffectsCamera')
  go.transform.position = Vector3(0, 0, -10)
  local cam = go:AddComponent(CS.Camera)
  cam.orthographic = true
  cam.orthographicSize = 5
  cam.clearFlags = CS.CameraClearFlags.SolidColor
  cam.backgroundColor = Color(0.06, 0.07, 0.12, 1)
  return cam
end

--- A caption on the screen canvas just below a world position.
local function caption(cam, canvas, text, at)
  local p = cam:WorldToViewportPoint(Vector3(at.X, at.Y - 0.8, 0))
  local anchor = { Vector2(p.X, p.Y), Vector2(p.X, p.Y) }
  ui.label('Caption ' .. text, canvas, anchor, Vector2(0, 0), Vector2(300, 50), text, 30, Color(0.85, 0.9, 1, 1))
end

function demo.run()
  local cam = camera()
  local canvas = ui.canvas()
  ui.label('Title', canvas, { Vector2(0.5, 1), Vector2(0.5, 1) }, Vector2(0, -60), Vector2(700, 70), 'Effects', 48,
    Color(1, 1, 1, 1))
  local ticks = {}
  for _, exhibit in ipairs(EXHIBITS) do
    local tick = exhibit.build(exhibit.position)
    if tick ~= nil then ticks[#ticks + 1] = tick end
    caption(cam, canvas, exhibit.caption, exhibit.position)
  end
  CS.LuaHelper.CloseBootScreen()
  print('effects demo: ' .. #EXHIBITS .. ' exhibits')

  local function frame()
    local t = Time.time
    for _, tick in ipairs(ticks) do tick(t) end
    CS.LuaHelper.Yieldk(nil, frame)
  end
  frame()
end

demo.EXHIBITS = EXHIBITS
demo.run()
return demo
