-- Decorations fetched on demand: the "decor" category is not shipped with the player; this demo asks
-- game.decor_download for it, shows the download's progress, and puts the four decorations on the wall once they
-- are present. On a carrier network (--network mobile) the download waits for Wi-Fi until "Use mobile data" is
-- pressed. Without a content server it fails and says so; "Try again" starts it anew.
local ui = require 'game.ui'
local decor_download = require 'game.decor_download'

local CS = CS
local Vector2, Color = CS.Vector2, CS.Color
local TOP = { Vector2(0.5, 1), Vector2(0.5, 1) }
local LEFT = { Vector2(0, 0.5), Vector2(0, 0.5) }
local INK = Color(0.2, 0.12, 0.05, 1)
local NAMES = { 'plant', 'lamp', 'painting', 'rug' }

local demo = { shown = 0 }

local function say(text)
  demo.status.text = text
  print('decor demo: ' .. text)
end

local function show_decorations()
  for i, name in ipairs(NAMES) do
    CS.XLoader.LoadAsync(decor_download.asset(name), CS.Sprite, function(sprite)
      if sprite == nil then
        say('could not load ' .. name)
        return
      end
      local slot = demo.slots[i]
      slot.sprite = sprite
      slot.color = Color(1, 1, 1, 1)
      demo.shown = demo.shown + 1
      if demo.shown == #NAMES then say('showing ' .. #NAMES .. ' decorations') end
    end)
  end
end

local function set_bar(fraction)
  demo.bar.fillAmount = fraction
  demo.percent.text = string.format('%d%%', math.floor(fraction * 100 + 0.5))
end

local function fetch()
  if decor_download.is_present('decor') then
    set_bar(1)
    say('present')
    show_decorations()
    return
  end
  say('downloading')
  decor_download.ensure('decor', set_bar, function(ok)
    if ok then
      set_bar(1)
      say('present')
      show_decorations()
    else
      say('download failed, try again later')
    end
  end)
end

-- Waiting for Wi-Fi is seen, not called back: checked once a frame.
local function watch_network()
  local now = decor_download.waiting_for_wifi()
  if now and not demo.waiting then say('waiting for Wi-Fi') end
  demo.waiting = now
  CS.LuaHelper.Yieldk(nil, watch_network)
end

function demo.start()
  ui.ensure_event_system()
  local root = ui.rect('DecorDemo', ui.canvas(), ui.STRETCH)
  root:SetAsFirstSibling()
  ui.image('Back', root, ui.STRETCH, nil, nil, Color(0.98, 0.9, 0.74, 1)).raycastTarget = false
  ui.label('Title', root, TOP, Vector2(0, -80), Vector2(700, 70), 'Decorations on demand', 46, INK)
  demo.status = ui.label('Status', root, TOP, Vector2(0, -170), Vector2(700, 50), '', 32, INK)

  local wall = ui.image('Wall', root, TOP, Vector2(0, -470), Vector2(640, 460), Color(0.93, 0.8, 0.6, 1)).rectTransform
  demo.slots = {}
  for i, name in ipairs(NAMES) do
    local x = 160 + ((i - 1) % 2) * 320
    local y = (i <= 2) and 110 or -110
    local slot = ui.image(name, wall, LEFT, Vector2(x, y), Vector2(180, 180), Color(0.85, 0.72, 0.55, 1))
    slot.raycastTarget = false
    ui.label('Name', slot.rectTransform, TOP, Vector2(0, -200), Vector2(200, 30), name, 24, INK)
    demo.slots[i] = slot
  end

  local track = ui.image('Track', root, TOP, Vector2(0, -780), Vector2(560, 40), Color(0.75, 0.62, 0.45, 1)).rectTransform
  demo.bar = ui.image('Fill', track, ui.STRETCH, nil, nil, Color(0.3, 0.62, 0.3, 1))
  demo.bar.type = CS.Image.Type.Filled
  demo.bar.fillMethod = CS.Image.FillMethod.Horizontal
  demo.percent = ui.label('Percent', track, ui.STRETCH, nil, nil, '', 26, Color(1, 1, 1, 1))
  set_bar(0)

  ui.button('Retry', root, TOP, Vector2(-170, -900), Vector2(300, 90), Color(0.85, 0.35, 0.15, 1), 'Try again', fetch)
  ui.button('Force', root, TOP, Vector2(170, -900), Vector2(300, 90), Color(0.2, 0.45, 0.85, 1), 'Use mobile data', function()
    decor_download.force(true)
  end)

  CS.LuaHelper.CloseBootScreen()
  print('decor demo: ready')
  watch_network()
  fetch()
end

demo.start()
return demo
