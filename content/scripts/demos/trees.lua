-- Behaviour trees driving three characters, with the platform services beside them: a waiter, a cook and a guard
-- run the sample trees (content/trees/*.json); their actions, tests and waits are the functions of their script
-- tables below. A button puts an order up (a blackboard flag the waiter's tree watches), another lets an intruder
-- in (the guard's tree tests for one), a third shows a rewarded ad whose reward arrives as coins. The frame-rate
-- label is in the corner and the debug console (the ` key) has the demo's options. R also shows the ad.
local ui = require 'game.ui'

local CS = CS
local Vector2, Color = CS.Vector2, CS.Color
local MIDDLE = { Vector2(0.5, 0.5), Vector2(0.5, 0.5) }
local TOP = { Vector2(0.5, 1), Vector2(0.5, 1) }
local INK = Color(0.2, 0.12, 0.05, 1)
local WHITE = Color(1, 1, 1, 1)

local demo = { speed = 260, coins = 0, dishes = 0, intruder = false }

-- Where the characters walk, in the floor's coordinates (its centre is 0, 0).
local POINTS = {
  idle = Vector2(-230, -60), table = Vector2(-230, 200), counter = Vector2(-60, 40),
  stove = Vector2(120, 220), pass = Vector2(20, 60),
  gate = Vector2(250, -230), door = Vector2(120, -120), yard = Vector2(260, -20), intruder = Vector2(-40, -250),
}

-- The label ui.button puts on a button.
local function caption_of(button)
  return button.transform:Find('Text'):GetComponent(CS.Text)
end

local function say(c, text)
  c.status.text = c.name .. ': ' .. text
end

-- A character: a coloured square on the floor, a status line, and the script table its tree calls.
local function character(floor, status_y, name, color, start)
  local body = ui.image(name, floor, MIDDLE, POINTS[start], Vector2(70, 70), color)
  ui.label('Name', body.rectTransform, ui.STRETCH, nil, nil, name:sub(1, 1), 40, WHITE)
  local c = { name = name, rt = body.rectTransform, body = body, color = color }
  c.status = ui.label('Status', floor.parent, TOP, Vector2(0, status_y), Vector2(700, 44), '', 30, INK)

  -- Request-driven walk: 0 start, 1 update, 2 cancel; answers 3 (in progress) until it arrives (0).
  function c.WalkTo(self, request, where)
    if request == 2 then say(self, 'stopped') return 1 end
    local target = POINTS[where]
    if request == 0 then say(self, 'walking to ' .. where) end
    local here = self.rt.anchoredPosition
    local to = Vector2(target.X - here.X, target.Y - here.Y)
    local distance = math.sqrt(to.X * to.X + to.Y * to.Y)
    local step = demo.speed * CS.Time.deltaTime
    if distance <= step then
      self.rt.anchoredPosition = target
      return 0
    end
    self.rt.anchoredPosition = Vector2(here.X + to.X / distance * step, here.Y + to.Y / distance * step)
    return 3
  end
  return c
end

local function waiter_table(c)
  function c.TakeOrder(self) say(self, 'taking the order') self.tree:SetBlackBoard('orderWaiting', false) end
  function c.Serve(self)
    demo.dishes = demo.dishes + 1
    demo.served.text = 'Orders served: ' .. demo.dishes
    say(self, 'served!')
    CS.GameSDK.AttributionTrack('srv001', '{"dishes":' .. demo.dishes .. '}')
    return true
  end
  return c
end

local function cook_table(c)
  local stir = 0
  function c.CookTime(self, dish) say(self, 'cooking ' .. dish) return 2.5 end
  function c.Stir(self, pot)
    stir = stir + 1
    self.body.color = stir % 2 == 0 and self.color or Color(1, 0.6, 0.3, 1)
  end
  function c.PlaceDish(self, dish)
    say(self, dish .. ' is ready')
    demo.waiter.tree:SetBlackBoard('orderWaiting', true)
  end
  return c
end

local function guard_table(c)
  function c.SeesIntruder(self) return demo.intruder end
  function c.Shout(self, stopping, word)
    say(self, word:upper() .. '!')
    return 0
  end
  function c.PatrolStarted(self) say(self, 'on patrol') end
  function c.PatrolEnded(self, arg, ok) if not ok then say(self, 'patrol broken off') end end
  return c
end

local function run_tree(c, file)
  local go = c.body.gameObject
  c.tree = go:AddComponent(CS.NPBehaviourTree)
  c.tree:Bind(c)
  c.tree:CreateBehaviourTree(file)
  return c.tree
end

local function ad_button(root)
  local ad = CS.GameObject('RewardAd'):AddComponent(CS.RewardAdMediated)
  ad.adUnitId = 'trees-demo-reward'
  local caption
  local button = ui.button('WatchAd', root, TOP, Vector2(200, -1160), Vector2(300, 90), Color(0.85, 0.45, 0.1, 1), 'Loading ad…', function()
    if ad:IsLoaded() then ad:Show() end
  end)
  caption = caption_of(button)
  caption.fontSize = 32
  ad.onAdLoaded = function() caption.text = 'Watch ad: +50' print('trees demo: ad loaded') end
  ad.onAdFailedToLoad = function(code, unit) caption.text = 'No ad (' .. code .. ')' end
  ad.onAdFailedToShow = function() caption.text = 'Ad failed' ad:Create() end
  ad.onAdClose = function(earned)
    if earned then
      demo.coins = demo.coins + 50
      demo.coin_label.text = 'Coins: ' .. demo.coins
      print('trees demo: reward arrived')
      CS.GameSDK.AttributionTrack('rwd001')
    end
    caption.text = 'Loading ad…'
    ad:Create()
  end
  ad.onAdRevenuePaid = function(revenue) print('trees demo: ad revenue ' .. revenue) end
  -- R shows the ad too (for runs driven by --press-key).
  local function poll()
    if CS.Input.GetKeyDown(CS.KeyCode.R) and ad:IsLoaded() then ad:Show() end
    CS.LuaHelper.Yieldk(nil, poll)
  end
  poll()
  -- The placement subscribes on its first frame; load on the next.
  CS.LuaHelper.Yieldk(CS.AnimationTool.Wait(0.1), function() ad:Create() end)
  demo.ad = ad
end

local function console_options()
  local E = CS.ConsoleGameOptionsEnum
  CS.ConsoleGameOptions.initAddFunctions(function()
    local add = CS.ConsoleGameOptions.AddDebuggerOption
    add(E.Float, 'Trees', 'walking speed', tostring(demo.speed), function(v) demo.speed = v end, 60, 600, 40)
    add(E.Bool, 'Trees', 'intruder', tostring(demo.intruder), function(v) demo.intruder = v end, 0, 0, 0)
    add(E.Function, 'Trees', 'put an order up', '', function() demo.waiter.tree:SetBlackBoard('orderWaiting', true) end, 0, 0, 0)
    add(E.Int, 'Shop', 'coins', tostring(demo.coins), function(v) demo.coins = v demo.coin_label.text = 'Coins: ' .. v end, 0, 10000, 50)
  end)
end

function demo.start()
  -- Attribution records go to attribution.jsonl in the data directory.
  CS.GameSDK.InitAttribution()
  ui.ensure_event_system()
  local root = ui.rect('TreesDemo', ui.canvas(), ui.STRETCH)
  root:SetAsFirstSibling()
  ui.image('Back', root, ui.STRETCH, nil, nil, Color(0.98, 0.9, 0.74, 1)).raycastTarget = false
  ui.label('Title', root, TOP, Vector2(0, -70), Vector2(700, 70), 'Behaviour trees at work', 46, INK)
  local floor = ui.image('Floor', root, MIDDLE, Vector2(0, 60), Vector2(640, 560), Color(0.93, 0.8, 0.6, 1)).rectTransform
  for name, p in pairs(POINTS) do
    local mark = ui.image('Point ' .. name, floor, MIDDLE, p, Vector2(16, 16), Color(0.6, 0.45, 0.3, 1))
    mark.raycastTarget = false
    ui.label('Label', mark.rectTransform, MIDDLE, Vector2(0, -22), Vector2(140, 30), name, 20, INK)
  end

  demo.waiter = waiter_table(character(floor, -130, 'Waiter', Color(0.2, 0.45, 0.85, 1), 'idle'))
  demo.cook = cook_table(character(floor, -175, 'Cook', Color(0.85, 0.3, 0.2, 1), 'stove'))
  demo.guard = guard_table(character(floor, -220, 'Guard', Color(0.2, 0.6, 0.3, 1), 'gate'))
  run_tree(demo.waiter, 'waiter')
  run_tree(demo.cook, 'cook')
  run_tree(demo.guard, 'guard'):SetBlackBoard('patrolPause', 0.8)
  for _, c in ipairs({ demo.waiter, demo.cook, demo.guard }) do c.tree:StartAI() end

  demo.served = ui.label('Served', root, TOP, Vector2(-200, -1060), Vector2(320, 50), 'Orders served: 0', 30, INK)
  demo.coin_label = ui.label('Coins', root, TOP, Vector2(200, -1060), Vector2(320, 50), 'Coins: 0', 30, INK)
  caption_of(ui.button('Order', root, TOP, Vector2(-200, -1160), Vector2(300, 90), Color(0.2, 0.45, 0.85, 1), 'Order up', function()
    demo.waiter.tree:SetBlackBoard('orderWaiting', true)
  end)).fontSize = 32
  local intruder_button
  intruder_button = ui.button('Intruder', root, TOP, Vector2(0, -1270), Vector2(300, 80), Color(0.2, 0.6, 0.3, 1), 'Let an intruder in', function()
    demo.intruder = not demo.intruder
    caption_of(intruder_button).text = demo.intruder and 'Chase them out' or 'Let an intruder in'
  end)
  caption_of(intruder_button).fontSize = 28
  ad_button(root)
  console_options()
  CS.GameObject('FPS'):AddComponent(CS.FPSDisplay)
  CS.LuaHelper.CloseBootScreen()
  print('trees demo: ready')
end

demo.start()
return demo
