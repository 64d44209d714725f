local Counter = {}
Counter.__index = Counter
function Counter.new() return setmetatable({ n = 0 }, Counter) end
function Counter:add(x) self.n = self.n + x end
function run()
    local c = Counter.new()
    for i = 1, 2000000 do c:add(1) end
    return c.n
end
