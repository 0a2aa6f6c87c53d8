-- The restaurant running: customers served at the kitchen's rate, money counted, the shop, the rewarded ad that
-- doubles earnings for a while, an interstitial now and then between purchases, autosave, earnings while away,
-- a notice for when the kitchen is full, and the debug console's options.
local ui = require 'game.ui'
local economy = require 'game.rules.economy'
local save = require 'game.rules.save'
local hud = require 'game.screens.hud'
local shop = require 'game.screens.shop'
local format = require 'game.screens.format'
local S = require 'game.strings'
local town = require 'game.town.town'

local Vector2, Color = CS.Vector2, CS.Color
local MIDDLE = { Vector2(0.5, 0.5), Vector2(0.5, 0.5) }

local play = { served_progress = 0, since_save = 0, purchases = 0 }
local AUTOSAVE_SECONDS = 10
local INTERSTITIAL_EVERY = 5

local persist

local function toast(text)
  local label = ui.label('Toast', play.root, MIDDLE, Vector2(0, 260), Vector2(700, 80), text, 40, Color(0.36, 0.2, 0.09, 1))
  CS.AnimationTool.DestroyObjectWithAlpha(label.gameObject, 2.5)
  label.gameObject:AddComponent(CS.CanvasGroup)
  print('game: ' .. text)
end

local function buy(id)
  CS.AudioMgr.Play('SOUND_BUTTON')
  if economy.buy(play.state, id) then
    play.purchases = play.purchases + 1
    CS.GameSDK.AttributionTrack('buy001', '{"upgrade":"' .. id .. '","level":' .. economy.level(play.state, id) .. '}')
    print('game: bought ' .. id .. ' level ' .. economy.level(play.state, id))
    shop.refresh()
    persist()
    if play.purchases % INTERSTITIAL_EVERY == 0 and play.interstitial and play.interstitial:IsLoaded() then
      play.interstitial:Show('between_purchases')
    end
  end
end

-- A customer served (by the town's staff, or at once when there is no town): the money and any dish it unlocks.
-- `quiet` when the caller plays its own coin.
function play.customer_served(quiet)
  local _, dish = economy.serve(play.state)
  if dish then toast(S.get('unlocked', S.name(dish))) end
  -- A coin for a customer served, but not a rattle when many are served at once.
  if not quiet and CS.Time.unscaledTime - (play.last_coin or -1) > 0.4 then
    play.last_coin = CS.Time.unscaledTime
    CS.AudioMgr.Play('SOUND_COIN')
  end
end

-- A rat got into the pantry: it takes `share` of the money; the amount taken.
function play.rob(share)
  local amount = math.floor(play.state.money * share)
  play.state.money = play.state.money - amount
  return amount
end

-- A raid beaten off with nothing lost: a bounty of twenty seconds' income (at least $10); the bounty.
function play.raid_repelled()
  local bounty = math.max(10, math.floor(economy.income_per_second(play.state) * 20))
  play.state.money = play.state.money + bounty
  play.state.earned = play.state.earned + bounty
  return bounty
end

play.toast = toast

local function serve(dt)
  play.served_progress = play.served_progress + economy.service_rate(play.state) * dt
  while play.served_progress >= 1 do
    play.served_progress = play.served_progress - 1
    if not town.order() then play.customer_served() end
  end
end

-- One notice, moved at every save: when the kitchen is full, that is when time away stops earning. Its id is kept
-- with the save, so the notice of an earlier run is moved too rather than left behind.
local NOTICE_KEY = 'food_town_notice'

local function schedule_notice()
  local previous = CS.PrefsHelper.GetInt(NOTICE_KEY, 0)
  if previous ~= 0 then CS.NotificationHelper.CancelNotification(previous) end
  local id = 0
  local wait = economy.full_after(play.state)
  if wait then
    local at = os.date('*t', os.time() + math.floor(wait))
    id = CS.NotificationHelper.SendNotification(at.year, at.month, at.day, at.hour, at.min, S.get('notice'))
  end
  CS.PrefsHelper.SetInt(NOTICE_KEY, id)
end

function persist()
  schedule_notice()
  save.write(play.state)
end

local function frame()
  local dt = CS.Time.deltaTime
  economy.tick(play.state, dt)
  serve(dt)
  hud.show(play.state, play.served_progress)
  play.since_save = play.since_save + dt
  if play.since_save >= AUTOSAVE_SECONDS then
    play.since_save = 0
    persist()
    shop.refresh()
  end
  CS.LuaHelper.Yieldk(nil, frame)
end

local function ads()
  local reward = CS.GameObject('RewardAd'):AddComponent(CS.RewardAdMediated)
  reward.adUnitId = 'food-town-reward'
  reward.onAdLoaded = function() hud.ad_caption.text = S.get('ad_ready') end
  reward.onAdFailedToLoad = function() hud.ad_caption.text = S.get('ad_none') end
  reward.onAdFailedToShow = function() hud.ad_caption.text = S.get('ad_loading') reward:Create() end
  reward.onAdClose = function(earned)
    if earned then
      economy.start_boost(play.state)
      toast(S.get('boost_started'))
      CS.GameSDK.AttributionTrack('rwd001')
    end
    hud.ad_caption.text = S.get('ad_loading')
    reward:Create()
  end
  play.reward = reward
  local inter = CS.GameObject('InterstitialAd'):AddComponent(CS.InterstitialAdMediated)
  inter.adUnitId = 'food-town-inter'
  inter.onAdClosed = function() inter:LoadAd() end
  play.interstitial = inter
  -- The placements subscribe on their first frame; load on the next.
  CS.LuaHelper.Yieldk(CS.AnimationTool.Wait(0.1), function()
    reward:Create()
    inter:LoadAd()
  end)
end

local function debug_options()
  local E = CS.ConsoleGameOptionsEnum
  CS.ConsoleGameOptions.initAddFunctions(function()
    local add = CS.ConsoleGameOptions.AddDebuggerOption
    add(E.Function, 'Food Town', 'add money', '', function()
      play.state.money = play.state.money + 1000
      print('game: +1000 from the console')
    end, 0, 0, 0)
    add(E.Bool, 'Food Town', 'speed x10', tostring(CS.Time.timeScale > 1), function(on) CS.Time.timeScale = on and 10 or 1 end, 0, 0, 0)
    add(E.Bool, 'Food Town', 'show FPS', tostring(play.fps.enabled), function(on) play.fps.enabled = on end, 0, 0, 0)
    add(E.Function, 'Food Town', 'start a rat raid', '', town.raid_now, 0, 0, 0)
  end)
  play.fps = CS.GameObject('FPS'):AddComponent(CS.FPSDisplay)
  play.fps.enabled = false
end

function play.start()
  ui.ensure_event_system()
  CS.AudioMgr.RegisterConfig(1, 'SOUND_COIN', 'sounds/coin', true, false)
  CS.AudioMgr.RegisterConfig(2, 'SOUND_BUTTON', 'sounds/button', true, false)
  local root = ui.image('Restaurant', ui.canvas(), ui.STRETCH, nil, nil, Color(0.98, 0.87, 0.65, 1)).rectTransform
  -- First among the canvas's children: the boot screen stays on top until it is closed.
  root:SetAsFirstSibling()
  play.root = root
  ui.label('Title', root, { Vector2(0.5, 1), Vector2(0.5, 1) }, Vector2(0, -230), Vector2(700, 100), S.get('title'), 56, Color(0.36, 0.2, 0.09, 1))
  local state, away = save.read()
  play.state = state
  hud.build(root, function() if shop.visible() then shop.hide() else shop.show() end end,
    function() if play.reward and play.reward:IsLoaded() then play.reward:Show() end end,
    function()
      -- The texts are made when the screens are built: keep the restaurant and restart to show the other language.
      play.save_now()
      S.toggle()
      CS.GameReloader.RestartGame({ 'Game', 'UI' })
    end)
  shop.build(root, state, buy)
  town.start(play, hud)
  local earned = economy.grant_offline(state, away)
  if earned > 0 then toast(S.get('away', format.money(earned))) end
  ads()
  debug_options()
  CS.GameSDK.InitAttribution()
  hud.show(state, 0)
  frame()
  play.started = true
end

-- For the quit and pause paths: keep what was earned.
function play.save_now()
  if play.state then persist() end
end

return play
