-- The dishes the restaurant can serve, as data: a resource version adds one by adding an entry here (and its
-- picture), with no change to the rules or the screens. Each entry: `id` (letters, digits, _), `price` a customer
-- pays, `cook` seconds one takes, `unlock` the lifetime earnings that open it, `icon` its picture (a catalogued
-- image path) and `name` its text by language. Entries are served in the order of their `unlock`.
return {
  { id = 'burger', price = 5, cook = 3.0, unlock = 0, icon = 'food/burger.png', name = { EN = 'Burger', CN = '汉堡' } },
  { id = 'noodles', price = 12, cook = 4.0, unlock = 600, icon = 'food/noodles.png', name = { EN = 'Noodles', CN = '面条' } },
  { id = 'cake', price = 30, cook = 5.0, unlock = 6000, icon = 'food/cake.png', name = { EN = 'Cake', CN = '蛋糕' } },
}
