-- Small builders for screens made of rectangles, images, labels and buttons on the UI canvas.
local ui = {}

local Vector2 = CS.Vector2

ui.STRETCH = { Vector2(0, 0), Vector2(1, 1) }

-- The start scene's canvas, or one made here for a start scene that has none.
function ui.canvas()
  local found = CS.GameObject.Find('UI/Canvas')
  if found ~= nil then
    return found.transform
  end
  local root = CS.GameObject.Find('UI') or CS.GameObject('UI')
  local canvas = CS.GameObject('Canvas', CS.RectTransform, CS.Canvas, CS.CanvasScaler)
  canvas.transform:SetParent(root.transform, false)
  local scaler = canvas:GetComponent(CS.CanvasScaler)
  scaler.uiScaleMode = CS.CanvasScaler.ScaleMode.ScaleWithScreenSize
  scaler.referenceResolution = Vector2(750, 1334)
  return canvas.transform
end

-- Buttons need an event system to hear the pointer.
function ui.ensure_event_system()
  if CS.EventSystem.current == nil then
    CS.GameObject('EventSystem', CS.EventSystem)
  end
end

-- A rectangle under parent: anchors = { min, max }; position and size in reference pixels.
function ui.rect(name, parent, anchors, position, size)
  local go = CS.GameObject(name, CS.RectTransform)
  local rt = go.transform
  rt:SetParent(parent, false)
  rt.anchorMin = anchors[1]
  rt.anchorMax = anchors[2]
  rt.anchoredPosition = position or Vector2(0, 0)
  rt.sizeDelta = size or Vector2(0, 0)
  return rt
end

function ui.image(name, parent, anchors, position, size, color)
  local image = ui.rect(name, parent, anchors, position, size).gameObject:AddComponent(CS.Image)
  image.color = color
  return image
end

function ui.label(name, parent, anchors, position, size, text, font_size, color)
  local label = ui.rect(name, parent, anchors, position, size).gameObject:AddComponent(CS.Text)
  label.text = text
  label.fontSize = font_size
  label.alignment = CS.TextAnchor.MiddleCenter
  label.color = color
  label.raycastTarget = false
  return label
end

function ui.button(name, parent, anchors, position, size, color, caption, on_click)
  local image = ui.image(name, parent, anchors, position, size, color)
  local button = image.gameObject:AddComponent(CS.Button)
  ui.label('Text', image.rectTransform, ui.STRETCH, nil, nil, caption, 40, CS.Color(1, 1, 1, 1))
  button.onClick:AddListener(on_click)
  return button
end

return ui
