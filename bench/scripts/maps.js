/**
 * Stores 200,000 string-built keys in one object, then sums them by lookup.
 */
function run() {
    var m = {};
    for (var i = 0; i < 200000; i++) { m["k" + i] = i; }
    var s = 0;
    for (var j = 0; j < 200000; j++) { s += m["k" + j]; }
    return s;
}
