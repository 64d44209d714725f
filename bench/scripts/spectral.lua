local function A(i, j)
    local ij = i + j
    return 1 / (ij * (ij + 1) / 2 + i + 1)
end
local function multiplyAv(n, v, av)
    for i = 0, n - 1 do
        local sum = 0
        for j = 0, n - 1 do sum = sum + A(i, j) * v[j] end
        av[i] = sum
    end
end
local function multiplyAtv(n, v, atv)
    for i = 0, n - 1 do
        local sum = 0
        for j = 0, n - 1 do sum = sum + A(j, i) * v[j] end
        atv[i] = sum
    end
end
local function multiplyAtAv(n, v, atav, u)
    multiplyAv(n, v, u)
    multiplyAtv(n, u, atav)
end
function run()
    local n = 200
    local u, v, w = {}, {}, {}
    for i = 0, n - 1 do u[i] = 1; v[i] = 0; w[i] = 0 end
    for k = 1, 10 do
        multiplyAtAv(n, u, v, w)
        multiplyAtAv(n, v, u, w)
    end
    local vBv, vv = 0, 0
    for m = 0, n - 1 do
        vBv = vBv + u[m] * v[m]
        vv = vv + v[m] * v[m]
    end
    return math.sqrt(vBv / vv)
end
