local function bottomUp(depth)
    if depth <= 0 then return { left = false, right = false } end
    return { left = bottomUp(depth - 1), right = bottomUp(depth - 1) }
end
local function check(node)
    if not node.left then return 1 end
    return 1 + check(node.left) + check(node.right)
end
function run()
    local maxDepth = 14
    local total = check(bottomUp(maxDepth + 1))
    local longLived = bottomUp(maxDepth)
    for depth = 4, maxDepth, 2 do
        local iterations = 1
        for e = 1, maxDepth - depth + 4 do iterations = iterations * 2 end
        for i = 1, iterations do total = total + check(bottomUp(depth)) end
    end
    return total + check(longLived)
end
