local sqrt = math.sqrt
local PI = 3.141592653589793
local SOLAR_MASS = 4 * PI * PI
local DAYS_PER_YEAR = 365.24

local function body(x, y, z, vx, vy, vz, mass)
    return { x = x, y = y, z = z, vx = vx, vy = vy, vz = vz, mass = mass }
end

local function makeBodies()
    local d, m = DAYS_PER_YEAR, SOLAR_MASS
    return {
        body(0, 0, 0, 0, 0, 0, m),
        body(4.84143144246472090, -1.16032004402742839, -0.103622044471123109,
             0.00166007664274403694 * d, 0.00769901118419740425 * d, -0.0000690460016972063023 * d, 0.000954791938424326609 * m),
        body(8.34336671824457987, 4.12479856412430479, -0.403523417114321381,
             -0.00276742510726862411 * d, 0.00499852801234917238 * d, 0.0000230417297573763929 * d, 0.000285885980666130812 * m),
        body(12.8943695621391310, -15.1111514016986312, -0.223307578892655734,
             0.00296460137564761618 * d, 0.00237847173959480950 * d, -0.0000296589568540237556 * d, 0.0000436624404335156298 * m),
        body(15.3796971148509165, -25.9193146099879641, 0.179258772950371181,
             0.00268067772490389322 * d, 0.00162824170038242295 * d, -0.0000951592254519715870 * d, 0.0000515138902046611451 * m),
    }
end

local function offsetMomentum(bodies, n)
    local px, py, pz = 0, 0, 0
    for i = 1, n do
        local b = bodies[i]
        px = px + b.vx * b.mass
        py = py + b.vy * b.mass
        pz = pz + b.vz * b.mass
    end
    local sun = bodies[1]
    sun.vx = -px / SOLAR_MASS
    sun.vy = -py / SOLAR_MASS
    sun.vz = -pz / SOLAR_MASS
end

local function advance(bodies, n, dt)
    for i = 1, n do
        local bi = bodies[i]
        for j = i + 1, n do
            local bj = bodies[j]
            local dx, dy, dz = bi.x - bj.x, bi.y - bj.y, bi.z - bj.z
            local d2 = dx * dx + dy * dy + dz * dz
            local mag = dt / (d2 * sqrt(d2))
            local bm = bj.mass * mag
            bi.vx = bi.vx - dx * bm
            bi.vy = bi.vy - dy * bm
            bi.vz = bi.vz - dz * bm
            bm = bi.mass * mag
            bj.vx = bj.vx + dx * bm
            bj.vy = bj.vy + dy * bm
            bj.vz = bj.vz + dz * bm
        end
    end
    for k = 1, n do
        local b = bodies[k]
        b.x = b.x + dt * b.vx
        b.y = b.y + dt * b.vy
        b.z = b.z + dt * b.vz
    end
end

local function energy(bodies, n)
    local e = 0
    for i = 1, n do
        local bi = bodies[i]
        e = e + 0.5 * bi.mass * (bi.vx * bi.vx + bi.vy * bi.vy + bi.vz * bi.vz)
        for j = i + 1, n do
            local bj = bodies[j]
            local dx, dy, dz = bi.x - bj.x, bi.y - bj.y, bi.z - bj.z
            e = e - bi.mass * bj.mass / sqrt(dx * dx + dy * dy + dz * dz)
        end
    end
    return e
end

function run()
    local bodies = makeBodies()
    offsetMomentum(bodies, 5)
    for step = 1, 200000 do advance(bodies, 5, 0.01) end
    return energy(bodies, 5)
end
