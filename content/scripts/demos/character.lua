-- A cook dressed from parts, as the character customisation does it: the skeleton template "models/character"
-- is instantiated, and the parts (each a template with a skinned mesh weighted to bones of the same names) are
-- merged into one skinned mesh with one sub-mesh per material name, bound to the skeleton's bones by name.
-- The models are glTF files under Resources/models, imported by the content build (content/models/README.md).
local Vector3, Quaternion = CS.Vector3, CS.Quaternion

local character = {}

local PARTS = { 'models/character_body', 'models/character_legs', 'models/character_arms', 'models/character_head',
  'models/character_hat' }

local function load(path)
  local template = CS.Resources.Load(path, CS.GameObject)
  if template == nil then print('character: missing template ' .. path) end
  return template
end

--- The descendant of `t` (or `t` itself) named `name`.
local function find(t, name)
  if t.name == name then return t end
  for i = 0, t.childCount - 1 do
    local found = find(t:GetChild(i), name)
    if found ~= nil then return found end
  end
  return nil
end

--- The first skinned-mesh renderer on `t` or below it.
local function skinnedIn(t)
  local found = t:GetComponent(CS.SkinnedMeshRenderer)
  for i = 0, t.childCount - 1 do
    if found ~= nil then return found end
    found = skinnedIn(t:GetChild(i))
  end
  return found
end

--- Merges the parts into one skinned mesh under `root`, bound to the bones of `root` by name.
function character.dress(root, parts)
  local groups, byName = {}, {}
  for _, path in ipairs(parts) do
    local template = load(path)
    if template ~= nil then
      local part = CS.ObjectHelper.Instantiate(template)
      local smr = skinnedIn(part.transform)
      local mesh, materials = smr.sharedMesh, smr.sharedMaterials
      -- Arrays from the engine count from 0.
      local bones, partBones = {}, smr.bones
      for i = 0, partBones.Length - 1 do
        bones[#bones + 1] = find(root.transform, partBones[i].name)
      end
      for s = 0, mesh.subMeshCount - 1 do
        local material = materials[s]
        local group = byName[material.name]
        if group == nil then
          group = { material = material, entries = {}, bones = {} }
          byName[material.name] = group
          groups[#groups + 1] = group
        end
        local entry = CS.CombineInstance()
        entry.mesh, entry.subMeshIndex = mesh, s
        group.entries[#group.entries + 1] = entry
        for _, bone in ipairs(bones) do group.bones[#group.bones + 1] = bone end
      end
      CS.EngineObject.Destroy(part)
    end
  end

  local entries, bones, materials = {}, {}, {}
  for _, group in ipairs(groups) do
    local merged = CS.Mesh()
    merged:CombineMeshes(group.entries, true, false)
    local entry = CS.CombineInstance()
    entry.mesh = merged
    entries[#entries + 1] = entry
    for _, bone in ipairs(group.bones) do bones[#bones + 1] = bone end
    materials[#materials + 1] = group.material
  end
  local mesh = CS.Mesh()
  mesh:CombineMeshes(entries, false, false)

  local skinned = CS.GameObject('skinned')
  skinned.transform:SetParent(root.transform, false)
  local renderer = skinned:AddComponent(CS.SkinnedMeshRenderer)
  renderer.sharedMesh = mesh
  renderer.bones = bones
  renderer.sharedMaterials = materials
  renderer.rootBone = find(root.transform, 'hips')
  return renderer
end

--- A dressed cook at `at`, turned towards the camera and walking: the skeleton's "walk" clip, imported from the
--- same glTF file, plays through the controller "models/cook".
function character.spawn(at, scale)
  local template = load('models/character')
  if template == nil then return nil end
  local root = CS.ObjectHelper.Instantiate(template)
  root.transform.position = at
  root.transform.localScale = Vector3(scale, scale, scale)
  root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3(0, 1, 0), math.rad(125))
  local renderer = character.dress(root, PARTS)
  print('character: ' .. renderer.sharedMesh.vertexCount .. ' vertices, ' .. renderer.sharedMesh.subMeshCount
    .. ' materials, ' .. renderer.bones.Length .. ' bones')
  local animator = root:AddComponent(CS.Animator)
  animator.runtimeAnimatorController = CS.Resources.Load('models/cook', CS.AnimatorController)
  return nil
end

return character
