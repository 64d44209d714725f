function run()
    local s = ""
    local total = 0
    for i = 0, 199999 do
        s = s .. "x" .. i
        if i % 100 == 99 then total = total + 1; s = "" end
    end
    return total .. s
end
