/**
 * Fills and sums a million-element array, then sorts 200,000 generated numbers; the result depends
 * on both halves.
 */
function run() {
    var a = [];
    for (var i = 0; i < 1000000; i++) { a[i] = i * 0.5; }
    var s = 0;
    for (var j = 0; j < 1000000; j++) { s += a[j]; }
    var b = [];
    var x = 42;
    for (var k = 0; k < 200000; k++) { x = (x * 16807) % 2147483647; b[k] = x; }
    b.sort(function (p, q) { return p - q; });
    return s + b[0] + b[199999];
}
