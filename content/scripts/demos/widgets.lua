-- The UI widgets, driven from a script: a shop list of 10,000 entries (two templates, icons, prices that roll,
-- buy buttons), a grid pool of cards, tabs switching pages with an animation, a pager with a five-stop scrollbar,
-- a progress bar filled by a timer, a spinner, a 3D model clipped to a UI rectangle, and a tutorial overlay with
-- a rectangular hole around a buy button and a circular hole around the claim button.
local ui = require 'game.ui'

local CS = CS
local Vector2, Vector3, Color = CS.Vector2, CS.Vector3, CS.Color
local TOP = { Vector2(0.5, 1), Vector2(0.5, 1) }
local MIDDLE = { Vector2(0.5, 0.5), Vector2(0.5, 0.5) }
local LEFT = { Vector2(0, 0.5), Vector2(0, 0.5) }
local RIGHT = { Vector2(1, 0.5), Vector2(1, 0.5) }
local TOP_LEFT = { Vector2(0, 1), Vector2(0, 1) }
local INK = Color(0.25, 0.13, 0.05, 1)
local CREAM = Color(1, 0.97, 0.9, 1)
local ORANGE = Color(0.93, 0.52, 0.2, 1)
local GREEN = Color(0.25, 0.62, 0.33, 1)
local GREY = Color(0.62, 0.58, 0.54, 1)

local demo = { coins = 5000 }

local SHOP_ENTRIES = 10000
local GRID_CARDS = 300
local FOODS = { 'Bread', 'Noodles', 'Dumplings', 'Pizza', 'Salad', 'Soup', 'Tacos', 'Curry', 'Pie' }

-- A round icon drawn once: a disc with a darker rim, tinted per entry by the image colour.
local function disc_sprite(size)
  local texture = CS.Texture2D(size, size)
  local half = size / 2
  for y = 0, size - 1 do
    for x = 0, size - 1 do
      local dx, dy = (x + 0.5 - half) / half, (y + 0.5 - half) / half
      local d = dx * dx + dy * dy
      local c
      if d > 1 then c = Color(1, 1, 1, 0)
      elseif d > 0.7 then c = Color(0.75, 0.75, 0.75, 1)
      else c = Color(1, 1, 1, 1) end
      texture:SetPixel(x, y, c)
    end
  end
  texture:Apply()
  return CS.Sprite.Create(texture, CS.Rect(0, 0, size, size), Vector2(0.5, 0.5))
end

local function hue(i)
  local h = (i * 0.137) % 1
  local r = math.abs(h * 6 - 3) - 1
  local g = 2 - math.abs(h * 6 - 2)
  local b = 2 - math.abs(h * 6 - 4)
  local function c(v) return 0.35 + 0.55 * math.max(0, math.min(1, v)) end
  return Color(c(r), c(g), c(b), 1)
end

local function rolling_label(name, parent, anchors, position, size, value, font_size, color)
  local label = ui.label(name, parent, anchors, position, size, tostring(value), font_size, color)
  local roll = label.gameObject:AddComponent(CS.NumberRolling)
  roll.Duration = 0.6
  return label, roll
end

-- Header: the title and the coins, which roll when they change.
local function header(root)
  ui.label('Title', root, TOP, Vector2(-120, -55), Vector2(480, 70), 'Widgets', 48, INK)
  local coin = ui.image('CoinIcon', root, TOP, Vector2(180, -55), Vector2(44, 44), Color(1, 0.8, 0.2, 1))
  coin.sprite = demo.disc
  local label, roll = rolling_label('Coins', root, TOP, Vector2(295, -55), Vector2(160, 60), demo.coins, 36, INK)
  label.alignment = CS.TextAnchor.MiddleLeft
  demo.coin_roll = roll
end

local function add_coins(amount)
  demo.coins = demo.coins + amount
  demo.coin_roll:UpdateText(demo.coins)
end

-- The shop: a virtual list of 10,000 entries; every tenth one is a section header.
local function shop_templates(list_element)
  local item = ui.image('Item', list_element, TOP, Vector2(0, 0), Vector2(700, 110), CREAM)
  local icon = ui.image('Icon', item.rectTransform, LEFT, Vector2(60, 0), Vector2(80, 80), Color(1, 1, 1, 1))
  icon.sprite = demo.disc
  icon.raycastTarget = false
  local name = ui.label('Name', item.rectTransform, LEFT, Vector2(250, 12), Vector2(260, 50), '', 32, INK)
  name.alignment = CS.TextAnchor.MiddleLeft
  local price = rolling_label('Price', item.rectTransform, LEFT, Vector2(250, -26), Vector2(260, 40), 0, 26, Color(0.55, 0.35, 0.1, 1))
  price.alignment = CS.TextAnchor.MiddleLeft
  local buy = ui.button('Buy', item.rectTransform, RIGHT, Vector2(-90, 0), Vector2(140, 70), GREEN, 'Buy', function() end)
  buy.gameObject:AddComponent(CS.ButtonAnimation)

  local section = ui.image('Section', list_element, TOP, Vector2(0, 0), Vector2(700, 60), Color(0.85, 0.72, 0.55, 1))
  ui.label('Label', section.rectTransform, ui.STRETCH, nil, nil, '', 30, INK)
  return item.gameObject, section.gameObject
end

local function shop(page)
  local element = ui.rect('ShopList', page, ui.STRETCH)
  element.gameObject:SetActive(false)
  element.gameObject:AddComponent(CS.ScrollRect)
  local list = element.gameObject:AddComponent(CS.VirtualList)
  list.layoutType = CS.VirtualListLayoutType.Vertical
  list.spacing = 8
  local item, section = shop_templates(element)
  list:AddTemplate(item)
  list:AddTemplate(section)
  element.gameObject:SetActive(true)

  local prices, wired, shown = {}, {}, {}
  local function price_of(i)
    return prices[i] or (20 + (i * 37) % 480)
  end
  local t = {}
  function t.OnGetItemName(e) return e.index % 10 == 0 and 'Section' or 'Item' end
  function t.OnItemEnter(e)
    local go = e.gameObject
    if e.prefabName == 'Section' then
      go.transform:Find('Label'):GetComponent(CS.Text).text = string.format('Stall %d', e.index // 10 + 1)
      return
    end
    local id = go:GetInstanceID()
    shown[id] = e.index
    local tr = go.transform
    tr:Find('Name'):GetComponent(CS.Text).text = FOODS[e.index % #FOODS + 1] .. ' #' .. e.index
    tr:Find('Price'):GetComponent(CS.Text).text = tostring(price_of(e.index))
    tr:Find('Icon'):GetComponent(CS.Image).color = hue(e.index)
    if not wired[id] then
      wired[id] = true
      local price_roll = tr:Find('Price'):GetComponent(CS.NumberRolling)
      tr:Find('Buy'):GetComponent(CS.Button).onClick:AddListener(function()
        local i = shown[id]
        local p = price_of(i)
        add_coins(-p)
        prices[i] = math.floor(p * 1.15 + 0.5)
        price_roll:UpdateText(prices[i])
        print(string.format('widgets demo: bought %d for %d', i, p))
        if demo.on_buy then demo.on_buy() end
      end)
    end
  end
  function t.OnItemLeave(e) end
  list:SetDelegate(t)
  list:Fill(SHOP_ENTRIES, false)
  demo.list = list
  return element
end

-- The grid: a pool of cards, four to a row.
local function grid(page)
  -- A faint background, so a drag that starts between two cards still scrolls the grid.
  local view = ui.image('GridView', page, ui.STRETCH, nil, nil, Color(1, 1, 1, 0.01)).rectTransform
  view.gameObject:AddComponent(CS.RectMask2D)
  local content = ui.rect('Content', view, TOP_LEFT, Vector2(0, 0), Vector2(700, 0))
  content.pivot = Vector2(0, 1)
  local scroll = view.gameObject:AddComponent(CS.ScrollRect)
  scroll.content = content
  scroll.horizontal = false
  local card = ui.image('Card', view, TOP_LEFT, Vector2(0, 0), Vector2(160, 160), CREAM)
  local icon = ui.image('Icon', card.rectTransform, MIDDLE, Vector2(0, 16), Vector2(90, 90), Color(1, 1, 1, 1))
  icon.sprite = demo.disc
  ui.label('Label', card.rectTransform, MIDDLE, Vector2(0, -55), Vector2(150, 40), '', 26, INK)

  local host = CS.GameObject('GridPool')
  host.transform:SetParent(view, false)
  host:SetActive(false)
  local pool = host:AddComponent(CS.GridScrollPool)
  pool.scrollRect = view
  pool.scrollList = content
  pool.prefab = card.gameObject
  pool.spacing = Vector2(12, 12)
  pool:SetPadding(12, 12, 12, 12)
  host:SetActive(true)
  pool:InitPool(GRID_CARDS, function(i, go)
    go.transform:Find('Icon'):GetComponent(CS.Image).color = hue(i)
    go.transform:Find('Label'):GetComponent(CS.Text).text = 'Card ' .. i
  end)
  demo.grid = pool
end

-- The pager: five pages side by side and a scrollbar that settles on five stops, one per page.
local function pager(page)
  local view = ui.image('PagerView', page, TOP, Vector2(0, -280), Vector2(700, 560), Color(1, 1, 1, 0.01))
  view.gameObject:SetActive(false)
  view.gameObject:AddComponent(CS.RectMask2D)
  local content = ui.rect('Content', view.rectTransform, { Vector2(0, 0), Vector2(0, 1) }, Vector2(0, 0), Vector2(3500, 0))
  content.pivot = Vector2(0, 0.5)
  for i = 1, 5 do
    local p = ui.image('Page' .. i, content, { Vector2(0, 0), Vector2(0, 1) }, Vector2(700 * (i - 1) + 350, 0), Vector2(660, -20), hue(i * 2))
    p.raycastTarget = false
    ui.label('Caption', p.rectTransform, ui.STRETCH, nil, nil, 'Page ' .. i, 64, Color(1, 1, 1, 1))
  end
  local scroll = view.gameObject:AddComponent(CS.ScrollRect)
  scroll.content = content
  scroll.vertical = false
  local bar = ui.image('Scrollbar', page, TOP, Vector2(0, -610), Vector2(700, 44), Color(0.85, 0.8, 0.72, 1))
  bar.gameObject:SetActive(false)
  local area = ui.rect('Sliding Area', bar.rectTransform, ui.STRETCH)
  local handle = ui.image('Handle', area, ui.STRETCH, nil, nil, ORANGE)
  local scrollbar = bar.gameObject:AddComponent(CS.Scrollbar)
  scrollbar.handleRect = handle.rectTransform
  scrollbar.size = 0.2
  bar.gameObject:SetActive(true)
  scroll.horizontalScrollbar = scrollbar

  local pv = view.gameObject:AddComponent(CS.PageView)
  pv.m_Scrollbar = scrollbar
  pv.sensitivity = 1
  local caption = ui.label('PageCaption', page, TOP, Vector2(0, -670), Vector2(700, 50), 'page 1 of 5', 28, INK)
  pv.OnPageChanged = function(i) caption.text = string.format('page %d of 5', i + 1) end
  view.gameObject:SetActive(true)
  demo.pager = pv
end

-- Tabs: each switches its page in with a slide and a fade; the selected tab pops.
local function tabs(root, pages)
  local row = ui.rect('Tabs', root, TOP, Vector2(0, -135), Vector2(700, 70))
  local group = row.gameObject:AddComponent(CS.TabGroup)
  local names = { 'Shop', 'Grid', 'Pager' }
  local made = {}
  for i, name in ipairs(names) do
    local r = ui.rect(name .. 'Tab', row, MIDDLE, Vector2((i - 2) * 235, 0), Vector2(220, 70))
    local off = ui.button('Off', r, ui.STRETCH, nil, nil, GREY, name, function() end)
    local on = ui.button('On', r, ui.STRETCH, nil, nil, ORANGE, name, function() end)
    local pop = on.gameObject:AddComponent(CS.ScaleAnimation)
    pop.from = Vector3(0.8, 0.8, 1)
    pop.to = Vector3(1, 1, 1)
    pop.duration = 0.25
    local tab = r.gameObject:AddComponent(CS.Tab)
    tab.inactiveGo, tab.activeGo, tab.group = off.gameObject, on.gameObject, group
    tab:SwitchTab(i == 1)
    tab.onSelect = function() return true end
    local page = pages[i]
    tab.onValueChanged = function(v)
      if not v then page.gameObject:SetActive(false) return end
      page.gameObject:SetActive(true)
      local slide = page.gameObject:GetComponent(CS.RTLineAnimation)
      slide:Play(0)
      CS.AnimationTool.ShowObjectWithAlpha(page.gameObject, 0.3)
      print('widgets demo: tab ' .. name)
    end
    made[i] = tab
  end
  demo.tabs = made
  demo.tab_group = group
  made[1].isOn = true
end

local function pages(root)
  local area = ui.rect('Pages', root, TOP, Vector2(0, -530), Vector2(700, 700))
  local made = {}
  for i, name in ipairs({ 'ShopPage', 'GridPage', 'PagerPage' }) do
    local page = ui.rect(name, area, ui.STRETCH)
    page.gameObject:AddComponent(CS.CanvasGroup)
    local slide = page.gameObject:AddComponent(CS.RTLineAnimation)
    slide.isLockAxes = Vector3(0, 1, 1)
    slide.from = Vector3(120, 0, 0)
    slide.to = Vector3(0, 0, 0)
    slide.duration = 0.3
    made[i] = page
  end
  shop(made[1])
  grid(made[2])
  pager(made[3])
  made[2].gameObject:SetActive(false)
  made[3].gameObject:SetActive(false)
  return made
end

-- The bakery: a progress bar filled by a timer that empties, a spinner, and coins when a batch is done.
local function bakery(root)
  ui.label('Baking', root, TOP, Vector2(-160, -925), Vector2(380, 40), 'Baking a batch...', 28, INK)
  local bar_root = ui.image('Progress', root, TOP, Vector2(-60, -970), Vector2(520, 34), Color(0.85, 0.8, 0.72, 1))
  bar_root.gameObject:SetActive(false)
  local fill = ui.image('bar', bar_root.rectTransform, ui.STRETCH, nil, nil, ORANGE)
  fill.fillMethod = CS.Image.FillMethod.Horizontal
  local progress = bar_root.gameObject:AddComponent(CS.GreatProgressBar)
  bar_root.gameObject:SetActive(true)

  local face = ui.image('TimerFace', root, TOP, Vector2(270, -955), Vector2(80, 80), Color(0.85, 0.8, 0.72, 1))
  face.sprite = demo.disc
  local dial = ui.image('Timer', root, TOP, Vector2(270, -955), Vector2(80, 80), GREEN)
  dial.sprite = demo.disc
  dial.type = CS.Image.Type.Filled
  dial.fillMethod = CS.Image.FillMethod.Radial360
  local timer = dial.gameObject:AddComponent(CS.WaitTimer)
  timer.fill = dial

  local spinner = ui.image('Spinner', root, TOP, Vector2(-320, -925), Vector2(36, 36), ORANGE)
  spinner.gameObject:SetActive(false)
  spinner.gameObject:AddComponent(CS.LoadingRotate).duration = 1.2
  spinner.gameObject:SetActive(true)

  local seconds = 5
  local function batch()
    progress:SetAmount(0)
    timer:StartCoroutine(timer:YieldTimer(0, seconds, true))
    progress:AnimateTo(1, seconds, function()
      add_coins(50)
      batch()
    end)
  end
  batch()
  demo.progress = progress
  demo.timer = timer
end

-- A cube in the UI's hierarchy, turning inside a frame whose mask clips it. The camera maps world units to
-- screen pixels, so a model placed among UI elements is drawn where they are.
local function model_box(root)
  local cam = CS.GameObject('DemoCamera'):AddComponent(CS.Camera)
  cam.clearFlags = CS.CameraClearFlags.SolidColor
  cam.backgroundColor = Color(0.98, 0.88, 0.68, 1)
  cam.orthographic = true
  cam.orthographicSize = CS.Screen.height / 2
  cam.farClipPlane = 5000
  cam.transform.position = Vector3(CS.Screen.width / 2, CS.Screen.height / 2, -2000)

  local frame = ui.rect('ModelFrame', root, TOP, Vector2(-190, -1150), Vector2(300, 230))
  frame.gameObject:AddComponent(CS.RectMask2D)
  for _, e in ipairs({ { 0, 117, 304, 4 }, { 0, -117, 304, 4 }, { -152, 0, 4, 238 }, { 152, 0, 4, 238 } }) do
    ui.image('Edge', root, TOP, Vector2(-190 + e[1], -1150 + e[2]), Vector2(e[3], e[4]), INK)
  end
  local holder = ui.rect('Model', frame, MIDDLE, Vector2(0, 0), Vector2(300, 230))
  holder.gameObject:AddComponent(CS.UIModelClip)
  local cube = CS.GameObject('Cube')
  cube.transform:SetParent(holder, false)
  cube:AddComponent(CS.MeshFilter).sharedMesh = CS.Mesh.CreatePrimitive(CS.PrimitiveType.Cube)
  local material = CS.Material(CS.Shader.Find('Unlit/Color'))
  material.color = Color(0.2, 0.5, 0.9, 1)
  cube:AddComponent(CS.MeshRenderer).sharedMaterial = material
  cube.transform.localScale = Vector3(210, 210, 210)
  local spin = cube:AddComponent(CS.RotateAnimation)
  spin.animationCurve = CS.AnimationCurve.Linear(0, 0, 1, 1)
  spin.from = Vector3(20, 0, 0)
  spin.to = Vector3(380, 360, 0)
  spin.duration = 8
  spin.isLoop = true
  spin:Play(0)
  ui.label('ModelCaption', root, TOP, Vector2(-190, -1290), Vector2(320, 40), 'clipped to its frame', 24, INK)
end

-- The tutorial: a dark overlay over the shop with a hole around the first buy button, and one over the bottom
-- with a round hole around the claim button. Presses go through the holes only.
local function tutorial(root)
  local claim = ui.button('Claim', root, TOP, Vector2(190, -1150), Vector2(240, 100), ORANGE, 'Claim', function()
    add_coins(500)
    print('widgets demo: claimed')
    if demo.circle then demo.circle.gameObject:SetActive(false) end
  end)
  claim.gameObject:AddComponent(CS.ButtonAnimation)

  -- A dark overlay across the screen's width: anchored to the top or the bottom edge, so tall.
  local function overlay(name, kind, edge, height, y)
    local go = CS.GameObject(name, CS.RectTransform)
    go.transform:SetParent(root, false)
    local graphic = go:AddComponent(kind)
    graphic.color = Color(0, 0, 0, 0.55)
    local rt = graphic.rectTransform
    rt.anchorMin, rt.anchorMax = Vector2(0, edge), Vector2(1, edge)
    rt.pivot = Vector2(0.5, edge)
    rt.sizeDelta = Vector2(0, height)
    rt.anchoredPosition = Vector2(0, y)
    return graphic
  end
  local mask = overlay('TutorialRect', CS.HollowOutMask, 1, 900, -175)
  local hole = ui.rect('Hole', mask.rectTransform, MIDDLE, Vector2(0, 0), Vector2(10, 10))
  mask._target = hole
  demo.mask, demo.hole = mask, hole
  -- The lower one meets the upper one's bottom edge (175 + 900 from the top of 1334).
  local circle = overlay('TutorialCircle', CS.CircleMask, 0, 259, 0)
  circle.radius = 80
  demo.circle, demo.claim = circle, claim
  mask.gameObject:SetActive(false)
  circle.gameObject:SetActive(false)
end

-- Shows the tutorial on the buy button of the first item in view.
function demo.show_tutorial()
  local list = demo.list
  -- The first item wholly in view: the hole should sit inside the list.
  local top = list.transform.position.Y + list.transform.rect.height / 2 * list.transform.lossyScale.Y
  local first
  for i = 0, 30 do
    local e = list:GetItemByIndex(i)
    if e.gameObject ~= nil and e.prefabName == 'Item' and e.gameObject.transform.position.Y < top - 70 * list.transform.lossyScale.Y then
      first = e
      break
    end
  end
  if not first then return end
  local buy = first.gameObject.transform:Find('Buy')
  demo.mask.gameObject:SetActive(true)
  demo.hole.position = buy.position
  demo.mask:SetTarget(buy, true)
  demo.on_buy = function()
    demo.mask.gameObject:SetActive(false)
    demo.on_buy = nil
  end
  demo.circle.gameObject:SetActive(true)
  local p = demo.claim.transform.position
  demo.circle.material:SetVector('_Center', CS.Vector4(p.X, p.Y, 0, 0))
  print('widgets demo: tutorial')
end

function demo.start()
  ui.ensure_event_system()
  demo.disc = disc_sprite(64)
  local root = ui.rect('WidgetsDemo', ui.canvas(), ui.STRETCH)
  root:SetAsFirstSibling()
  header(root)
  local made = pages(root)
  tabs(root, made)
  bakery(root)
  model_box(root)
  tutorial(root)
  CS.LuaHelper.CloseBootScreen()
  -- The tour: a few seconds in, the tutorial points at a buy button and the claim button.
  CS.LuaHelper.Yieldk(CS.WaitForSeconds(6), demo.show_tutorial)
  print(string.format('widgets demo: ready, %d shop entries, %d cards', SHOP_ENTRIES, GRID_CARDS))
end

demo.start()
return demo
