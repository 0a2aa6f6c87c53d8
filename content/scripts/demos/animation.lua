-- The animation components, driven from a script: panels that fade and slide in, buttons that pop up one after
-- another, a rolling coin drawn frame by frame, a cube whose material cycles its colour, a ball on a Bezier path.
local ui = require 'game.ui'

local CS = CS
local Vector2, Vector3, Color = CS.Vector2, CS.Vector3, CS.Color
local AnimationTool = CS.AnimationTool
local TOP = { Vector2(0.5, 1), Vector2(0.5, 1) }
local MIDDLE = { Vector2(0.5, 0.5), Vector2(0.5, 0.5) }
local INK = Color(0.25, 0.13, 0.05, 1)

local demo = {}

-- A coin seen turning about its vertical axis: frame i is an ellipse as wide as |cos| of its angle.
local function coin_frames(count, size)
  local frames = {}
  for i = 0, count - 1 do
    local texture = CS.Texture2D(size, size)
    local half = size / 2
    local squeeze = math.max(math.abs(math.cos(i / count * math.pi)), 0.08)
    for y = 0, size - 1 do
      for x = 0, size - 1 do
        local dx, dy = (x + 0.5 - half) / (half * squeeze), (y + 0.5 - half) / half
        local d = dx * dx + dy * dy
        local c
        if d > 1 then c = Color(0, 0, 0, 0)
        elseif d > 0.72 then c = Color(0.78, 0.5, 0.05, 1)
        else c = Color(1, 0.8 + 0.15 * dy, 0.2, 1) end
        texture:SetPixel(x, y, c)
      end
    end
    texture:Apply()
    frames[#frames + 1] = CS.Sprite.Create(texture, CS.Rect(0, 0, size, size), Vector2(0.5, 0.5))
  end
  return frames
end

local function linear() return CS.AnimationCurve.Linear(0, 0, 1, 1) end

local function panel(root)
  local p = ui.image('Panel', root, TOP, Vector2(0, -330), Vector2(640, 200), Color(1, 0.97, 0.9, 1))
  ui.label('Caption', p.rectTransform, ui.STRETCH, nil, nil, 'Fresh from the oven!', 44, INK)
  p.gameObject:AddComponent(CS.CanvasGroup)
  -- Slide in from the left while the tool fades it in.
  local slide = p.gameObject:AddComponent(CS.RTLineAnimation)
  slide.isLockAxes = Vector3(0, 1, 1)
  slide.from = Vector3(-700, 0, 0)
  slide.to = Vector3(0, 0, 0)
  slide.duration = 0.6
  slide:Play(0)
  AnimationTool.ShowObjectWithAlpha(p.gameObject, 0.6)
  return p
end

local function buttons(root, shake_target)
  local names = { 'Cook', 'Serve', 'Shake' }
  local colours = { Color(0.85, 0.35, 0.15, 1), Color(0.2, 0.6, 0.3, 1), Color(0.25, 0.45, 0.8, 1) }
  for i, name in ipairs(names) do
    local b = ui.button(name, root, MIDDLE, Vector2((i - 2) * 230, -150), Vector2(200, 100), colours[i], name, function()
      print('animation demo: ' .. name)
      if name == 'Shake' then shake_target:Play() end
      AnimationTool.Scale(b_objects[i], 0.25, 1, 1.2)
    end)
    b.gameObject:SetActive(false)
    b_objects = b_objects or {}
    b_objects[i] = b.gameObject
    -- One after another: wait on the animation clock, then pop up.
    CS.LuaHelper.Yieldk(AnimationTool.Wait(0.4 + 0.25 * i), function()
      b.gameObject:SetActive(true)
      b.gameObject:AddComponent(CS.PopupAnim)
    end)
  end
end

local function coin(root)
  local image = ui.image('Coin', root, MIDDLE, Vector2(0, 80), Vector2(128, 128), Color(1, 1, 1, 1))
  local anim = image.gameObject:AddComponent(CS.ImageAnimation)
  anim.image = image
  for _, s in ipairs(coin_frames(12, 64)) do anim:AddSprite(s) end
  anim.fps = 14
  anim.isLoop = true
  anim:Play(0)
  image.rectTransform.sizeDelta = Vector2(128, 128)
  -- The frames are 64 pixels: show them twice as large.
  image.rectTransform.localScale = Vector3(2, 2, 1)
  return anim
end

local function world()
  local cam = CS.GameObject('DemoCamera'):AddComponent(CS.Camera)
  cam.clearFlags = CS.CameraClearFlags.SolidColor
  cam.backgroundColor = Color(0.98, 0.88, 0.68, 1)
  cam.transform.position = Vector3(0, 0, -10)

  local cube = CS.GameObject('Cube')
  cube:AddComponent(CS.MeshFilter).sharedMesh = CS.Mesh.CreatePrimitive(CS.PrimitiveType.Cube)
  local material = CS.Material(CS.Shader.Find('Unlit/Color'))
  material.color = Color(0.2, 0.5, 0.9, 1)
  cube:AddComponent(CS.MeshRenderer).sharedMaterial = material
  cube.transform.position = Vector3(-1.6, -3.7, 0)
  cube.transform.localScale = Vector3(1.4, 1.4, 1.4)
  local spin = cube:AddComponent(CS.RotateAnimation)
  spin.animationCurve = linear()
  spin.from = Vector3(0, 0, 0)
  spin.to = Vector3(360, 720, 0)
  spin.duration = 6
  spin.isLoop = true
  spin:Play(0)
  -- The material swings to red and back for ever, and returns to blue if the animation is removed.
  local glow = cube:AddComponent(CS.MatPropertyAnimation)
  glow:UpdateMaterialProperty(1, '_Color', Color(0.95, 0.2, 0.2, 1), 1.5, true, true, linear())

  local ball = CS.GameObject('Ball')
  ball:AddComponent(CS.MeshFilter).sharedMesh = CS.Mesh.CreatePrimitive(CS.PrimitiveType.Sphere)
  local ball_material = CS.Material(CS.Shader.Find('Unlit/Color'))
  ball_material.color = Color(0.95, 0.7, 0.1, 1)
  ball:AddComponent(CS.MeshRenderer).sharedMaterial = ball_material
  ball.transform.localScale = Vector3(0.6, 0.6, 0.6)
  local path = ball:AddComponent(CS.BezierLineAnimation)
  path.from = Vector3(0.3, -4.6, 0)
  path.cross = Vector3(1.5, -1.4, 0)
  path.to = Vector3(2.8, -4.6, 0)
  path.duration = 1.6
  path.tweenType = CS.TweenPlayType.PingPong
  path.isLoop = true
  path:Play(0)
end

function demo.start()
  ui.ensure_event_system()
  local root = ui.rect('AnimationDemo', ui.canvas(), ui.STRETCH)
  root:SetAsFirstSibling()
  world()
  local title = ui.label('Title', root, TOP, Vector2(0, -120), Vector2(700, 90), 'Animation components', 52, INK)
  local shake = title.gameObject:AddComponent(CS.ShakeAnimation)
  shake.shakeRange = 6
  shake.shakeRate = 0.03
  panel(root)
  coin(root)
  buttons(root, shake)
  CS.LuaHelper.CloseBootScreen()
  print('animation demo: ready')
end

demo.start()
return demo
