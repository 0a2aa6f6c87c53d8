-- The first screen: the game's name, the version, a greeting and a button that counts how often it was pressed.
local ui = require 'game.ui'

local first_screen = {}

local Vector2, Color = CS.Vector2, CS.Color
local TOP = { Vector2(0.5, 1), Vector2(0.5, 1) }
local MIDDLE = { Vector2(0.5, 0.5), Vector2(0.5, 0.5) }

local INK = Color(0.36, 0.2, 0.09, 1)

function first_screen.show()
  ui.ensure_event_system()
  local background = ui.image('FirstScreen', ui.canvas(), ui.STRETCH, nil, nil, Color(0.98, 0.87, 0.65, 1))
  local root = background.rectTransform
  -- First among the canvas's children: the boot screen stays on top until it is closed.
  root:SetAsFirstSibling()
  first_screen.root = root

  ui.label('Title', root, TOP, Vector2(0, -220), Vector2(700, 120), '美食小镇', 96, INK)
  ui.label('Subtitle', root, TOP, Vector2(0, -320), Vector2(700, 60), 'Food Town', 44, INK)
  first_screen.version = ui.label('Version', root, TOP, Vector2(0, -400), Vector2(700, 50),
    'Version ' .. CS.GHelper.GameVersion(), 32, INK)
  ui.label('Greeting', root, MIDDLE, Vector2(0, 160), Vector2(700, 60), 'The kitchen is open!', 40, INK)

  local clicks = 0
  local counter = ui.label('Counter', root, MIDDLE, Vector2(0, -160), Vector2(700, 60), 'Clicks: 0', 40, INK)
  first_screen.counter = counter
  first_screen.button = ui.button('CookButton', root, MIDDLE, Vector2(0, 0), Vector2(360, 120),
    Color(0.85, 0.35, 0.15, 1), 'Cook!', function()
      clicks = clicks + 1
      counter.text = 'Clicks: ' .. clicks
      print('main: clicks ' .. clicks)
    end)
end

return first_screen
