function run()
    local m = {}
    for i = 0, 199999 do m["k" .. i] = i end
    local s = 0
    for j = 0, 199999 do s = s + m["k" .. j] end
    return s
end
