-- The top bar (money, income, the boost) and the bottom bar (shop, the rewarded ad) of the main screen.
local ui = require 'game.ui'
local economy = require 'game.rules.economy'
local format = require 'game.screens.format'
local S = require 'game.strings'

local Vector2, Color = CS.Vector2, CS.Color
local TOP = { Vector2(0, 1), Vector2(1, 1) }
local BOTTOM = { Vector2(0, 0), Vector2(1, 0) }
local INK = Color(1, 0.97, 0.9, 1)

local hud = {}

function hud.build(root, on_shop, on_ad, on_language)
  local bar = ui.image('TopBar', root, TOP, Vector2(0, -70), Vector2(0, 140), Color(0.36, 0.2, 0.09, 0.92))
  ui.label('Dollar', bar.rectTransform, { Vector2(0.04, 0.3), Vector2(0.12, 1) }, Vector2(0, 0), Vector2(0, 0), '$', 56, INK).alignment = CS.TextAnchor.MiddleRight
  hud.money = ui.label('Money', bar.rectTransform, { Vector2(0.12, 0.3), Vector2(0.6, 1) }, Vector2(0, 0), Vector2(0, 0), '0', 56, INK)
  hud.money.alignment = CS.TextAnchor.MiddleLeft
  -- The money counts up to each new amount rather than jumping.
  hud.rolling = hud.money.gameObject:AddComponent(CS.NumberRolling)
  hud.rolling.Duration = 0.6
  hud.shown_money = 0
  hud.income = ui.label('Income', bar.rectTransform, { Vector2(0.6, 0.5), Vector2(1, 1) }, nil, nil, '+$0/s', 34, Color(1, 0.85, 0.4, 1))
  hud.boost = ui.label('Boost', bar.rectTransform, { Vector2(0.6, 0), Vector2(1, 0.5) }, nil, nil, '', 30, Color(0.6, 1, 0.6, 1))
  hud.dish = ui.label('Dish', bar.rectTransform, { Vector2(0.05, 0), Vector2(0.6, 0.35) }, nil, nil, '', 26, Color(1, 0.9, 0.75, 1))
  hud.dish.alignment = CS.TextAnchor.MiddleLeft

  -- The dish on the stove: a bar that fills as it cooks and empties when it is served.
  -- A strip just under the top bar, clear of the kitchen drawn below it.
  local cooking = ui.image('Cooking', root, { Vector2(0.04, 1), Vector2(0.56, 1) }, Vector2(0, -160), Vector2(0, 20), Color(0.3, 0.17, 0.08, 0.85))
  cooking.gameObject:SetActive(false)
  local fill = ui.image('bar', cooking.rectTransform, ui.STRETCH, nil, nil, Color(1, 0.62, 0.2, 1))
  fill.fillMethod = CS.Image.FillMethod.Horizontal
  hud.cooking = cooking.gameObject:AddComponent(CS.GreatProgressBar)
  cooking.gameObject:SetActive(true)

  local bottom = ui.rect('BottomBar', root, BOTTOM, Vector2(0, 90), Vector2(0, 180))
  hud.shop_button = ui.button('ShopButton', bottom, { Vector2(0.05, 0.15), Vector2(0.48, 0.85) }, nil, nil,
    Color(0.85, 0.35, 0.15, 1), S.get('shop'), on_shop)
  hud.ad_button = ui.button('AdButton', bottom, { Vector2(0.52, 0.15), Vector2(0.95, 0.85) }, nil, nil,
    Color(0.2, 0.55, 0.3, 1), S.get('ad_loading'), on_ad)
  hud.ad_caption = hud.ad_button.transform:Find('Text'):GetComponent(CS.Text)
  hud.ad_caption.fontSize = 34
  hud.language = ui.button('Language', root, { Vector2(1, 1), Vector2(1, 1) }, Vector2(-90, -190), Vector2(150, 60),
    Color(0.45, 0.3, 0.2, 1), S.get('language'), on_language)
  hud.language.transform:Find('Text'):GetComponent(CS.Text).fontSize = 28
end

-- Called every frame: cheap, only text changes. `cooking` is how far the dish on the stove is (0 to 1).
function hud.show(state, cooking)
  local money = math.floor(state.money)
  if money ~= hud.shown_money then
    -- Large sums are shortened (12.5K); those need no counting, the digits would blur anyway.
    if money < 1000000 then hud.rolling:UpdateText(money) else hud.money.text = format.money(money) end
    hud.shown_money = money
  end
  -- A label is only told a text that differs (each one handed over is a new string on the engine's side), and a
  -- text is only made when what it shows has changed: the income by its amount, the boost by its whole seconds.
  local per_second = economy.income_per_second(state)
  if per_second ~= hud.shown_per_second then
    hud.shown_per_second = per_second
    local income = '+$' .. format.money(per_second) .. '/s'
    if income ~= hud.shown_income then
      hud.income.text = income
      hud.shown_income = income
    end
  end
  local boost_seconds = state.boost_left > 0 and math.floor(state.boost_left) or -1
  if boost_seconds ~= hud.shown_boost_seconds then
    hud.shown_boost_seconds = boost_seconds
    local boost = boost_seconds >= 0 and S.get('boost', format.clock(state.boost_left)) or ''
    if boost ~= hud.shown_boost then
      hud.boost.text = boost
      hud.shown_boost = boost
    end
  end
  local dish = economy.dish(state)
  if dish ~= hud.shown_dish then
    hud.dish.text = S.get('serving', S.name(dish))
    hud.shown_dish = dish
  end
  hud.cooking:SetAmount(cooking or 0)
end

return hud
