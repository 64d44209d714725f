function run()
    local s = 0
    for i = 0, 999999 do
        local k = i
        local f = function() return k + 1 end
        s = s + f()
    end
    return s
end
