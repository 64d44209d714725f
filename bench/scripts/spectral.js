/**
 * Estimates the spectral norm of a matrix whose entries are computed on demand, such as A(0, 1) =
 * 1/2 and A(1, 0) = 1/3, by power iteration.
 */
function A(i, j) {
    var ij = i + j;
    return 1 / (ij * (ij + 1) / 2 + i + 1);
}
function multiplyAv(n, v, av) {
    for (var i = 0; i < n; i++) {
        var sum = 0;
        for (var j = 0; j < n; j++) { sum += A(i, j) * v[j]; }
        av[i] = sum;
    }
}
function multiplyAtv(n, v, atv) {
    for (var i = 0; i < n; i++) {
        var sum = 0;
        for (var j = 0; j < n; j++) { sum += A(j, i) * v[j]; }
        atv[i] = sum;
    }
}
/**
 * u is scratch for the intermediate product and must be a different array from v and atav.
 */
function multiplyAtAv(n, v, atav, u) {
    multiplyAv(n, v, u);
    multiplyAtv(n, u, atav);
}
function run() {
    var n = 200;
    var u = [], v = [], w = [];
    for (var i = 0; i < n; i++) { u[i] = 1; v[i] = 0; w[i] = 0; }
    for (var k = 0; k < 10; k++) {
        multiplyAtAv(n, u, v, w);
        multiplyAtAv(n, v, u, w);
    }
    var vBv = 0, vv = 0;
    for (var m = 0; m < n; m++) {
        vBv += u[m] * v[m];
        vv += v[m] * v[m];
    }
    // u is the matrix product applied to v, so the quotient approximates the largest eigenvalue
    // and its root the norm.
    return Math.sqrt(vBv / vv);
}
