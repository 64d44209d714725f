function run()
    local parts = {}
    local n = 0
    for i = 0, 199999 do
        parts[n + 1] = "x"
        parts[n + 2] = i
        n = n + 2
    end
    return #table.concat(parts)
end
