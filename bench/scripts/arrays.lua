function run()
    local a = {}
    for i = 1, 1000000 do a[i] = (i - 1) * 0.5 end
    local s = 0
    for j = 1, 1000000 do s = s + a[j] end
    local b = {}
    local x = 42
    for k = 1, 200000 do x = (x * 16807) % 2147483647; b[k] = x end
    table.sort(b, function(p, q) return p < q end)
    return s + b[1] + b[200000]
end
