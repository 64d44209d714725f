function run()
    local a = {}
    for i = 1, 1000000 do a[i] = (i - 1) * 0.5 end
    local s = 0
    for j = 1, 1000000 do s = s + a[j] end
    return s
end
