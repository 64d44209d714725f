/**
 * Simulates five bodies under mutual gravity and returns their total energy after 200,000 steps of
 * 0.01. The bodies are built once, their net momentum is cancelled, and each step then changes the
 * same objects in place.
 */
var SOLAR_MASS = 4 * Math.PI * Math.PI;
var DAYS_PER_YEAR = 365.24;

function Body(x, y, z, vx, vy, vz, mass) {
    this.x = x; this.y = y; this.z = z;
    this.vx = vx; this.vy = vy; this.vz = vz;
    this.mass = mass;
}

function makeBodies() {
    var d = DAYS_PER_YEAR, m = SOLAR_MASS;
    // The body of mass SOLAR_MASS must stay at index 0, because offsetMomentum adjusts that one
    // and divides by that constant.
    return [
        new Body(0, 0, 0, 0, 0, 0, m),
        new Body(4.84143144246472090, -1.16032004402742839, -0.103622044471123109,
            0.00166007664274403694 * d, 0.00769901118419740425 * d, -0.0000690460016972063023 * d, 0.000954791938424326609 * m),
        new Body(8.34336671824457987, 4.12479856412430479, -0.403523417114321381,
            -0.00276742510726862411 * d, 0.00499852801234917238 * d, 0.0000230417297573763929 * d, 0.000285885980666130812 * m),
        new Body(12.8943695621391310, -15.1111514016986312, -0.223307578892655734,
            0.00296460137564761618 * d, 0.00237847173959480950 * d, -0.0000296589568540237556 * d, 0.0000436624404335156298 * m),
        new Body(15.3796971148509165, -25.9193146099879641, 0.179258772950371181,
            0.00268067772490389322 * d, 0.00162824170038242295 * d, -0.0000951592254519715870 * d, 0.0000515138902046611451 * m)
    ];
}

/**
 * Body 0 must enter at rest: its own momentum would be summed with the others and then
 * overwritten, so the total would not cancel.
 */
function offsetMomentum(bodies, n) {
    var px = 0, py = 0, pz = 0;
    for (var i = 0; i < n; i++) {
        var b = bodies[i];
        px += b.vx * b.mass; py += b.vy * b.mass; pz += b.vz * b.mass;
    }
    var sun = bodies[0];
    sun.vx = -px / SOLAR_MASS; sun.vy = -py / SOLAR_MASS; sun.vz = -pz / SOLAR_MASS;
}

function advance(bodies, n, dt) {
    for (var i = 0; i < n; i++) {
        var bi = bodies[i];
        // Starting at i + 1 visits each pair once; both bodies are then pushed in opposite
        // directions, which conserves momentum.
        for (var j = i + 1; j < n; j++) {
            var bj = bodies[j];
            var dx = bi.x - bj.x, dy = bi.y - bj.y, dz = bi.z - bj.z;
            var d2 = dx * dx + dy * dy + dz * dz;
            // Dividing by the cubed distance lets dx, dy and dz serve unnormalised: at distance 2,
            // d2 is 4 and mag is 0.01 / 8 = 0.00125.
            var mag = dt / (d2 * Math.sqrt(d2));
            var bm = bj.mass * mag;
            bi.vx -= dx * bm; bi.vy -= dy * bm; bi.vz -= dz * bm;
            bm = bi.mass * mag;
            bj.vx += dx * bm; bj.vy += dy * bm; bj.vz += dz * bm;
        }
    }
    // Positions move only after all velocities are done, so every pair above sees the positions
    // from the start of the step.
    for (var k = 0; k < n; k++) {
        var b = bodies[k];
        b.x += dt * b.vx; b.y += dt * b.vy; b.z += dt * b.vz;
    }
}

function energy(bodies, n) {
    var e = 0;
    for (var i = 0; i < n; i++) {
        var bi = bodies[i];
        e += 0.5 * bi.mass * (bi.vx * bi.vx + bi.vy * bi.vy + bi.vz * bi.vz);
        for (var j = i + 1; j < n; j++) {
            var bj = bodies[j];
            var dx = bi.x - bj.x, dy = bi.y - bj.y, dz = bi.z - bj.z;
            e -= bi.mass * bj.mass / Math.sqrt(dx * dx + dy * dy + dz * dz);
        }
    }
    return e;
}

function run() {
    var bodies = makeBodies();
    offsetMomentum(bodies, 5);
    for (var step = 0; step < 200000; step++) { advance(bodies, 5, 0.01); }
    return energy(bodies, 5);
}
