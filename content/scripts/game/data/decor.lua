-- The decorations sold in the shop's decor tab, as data: a resource version adds one by adding an entry here (and
-- its picture). Each entry: `id` (letters, digits, _), `base` price of the first level, `growth` of the price per
-- level, `effect` it raises ('tips' or 'customers'), `step` added per level, `max` levels, `icon` its picture and
-- `name` its text by language. Pictures under 'decor/' come in the optional decor package, downloaded when the
-- shop's decor tab is first opened.
return {
  { id = 'plants', base = 120, growth = 1.6, effect = 'tips', step = 0.05, max = 10, icon = 'decor/plants.png',
    name = { EN = 'Potted plants', CN = '盆栽' } },
  { id = 'neon', base = 400, growth = 1.7, effect = 'customers', step = 0.1, max = 10, icon = 'decor/neon.png',
    name = { EN = 'Neon sign', CN = '霓虹招牌' } },
}
