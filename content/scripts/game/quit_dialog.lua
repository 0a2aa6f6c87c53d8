-- The question the back key asks: quit the game, or stay. It uses the start scene's blocking dialog.
local quit_dialog = {}

local PreBreakingWindow = CS.PreBreakingWindow
local TEMPLATE_PATH = 'UI/Canvas/prebreaking'

local kept_template
local window

-- Closing the boot screen destroys the dialog template, so a copy waits under `parent` (inactive, like the
-- template) until the boot screen is gone.
function quit_dialog.keep_template(parent)
  local template = CS.GameObject.Find(TEMPLATE_PATH)
  if template ~= nil then
    kept_template = CS.ObjectHelper.Instantiate(template, parent, false)
  end
end

-- Puts the copy where the dialog looks for its template.
function quit_dialog.restore_template()
  if kept_template == nil then
    return
  end
  kept_template.transform:SetParent(CS.GameObject.Find('UI/Canvas').transform, false)
  kept_template.name = 'prebreaking'
end

local function close()
  PreBreakingWindow.CloseBreakingWidnow()
  print('main: quit dialog closed')
end

local function quit()
  print('main: quitting')
  CS.Application.Quit()
end

function quit_dialog.ask()
  if CS.EngineObject.IsAlive(window) then
    return
  end
  window = PreBreakingWindow.ShowBreakingWindow()
  if window == nil then
    -- Without a dialog there is no one to ask: the back key quits, as it does on the platform.
    quit()
    return
  end
  window:ShowBreackingInfo('Leave the kitchen?', 'Your customers will miss you. Quit the game?', 'Quit', 'Stay', quit, close)
  print('main: quit dialog shown')
end

return quit_dialog
