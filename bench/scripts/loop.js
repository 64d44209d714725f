/**
 * Sums the integers below ten million in a bare loop.
 */
function run() {
    var s = 0;
    for (var i = 0; i < 10000000; i++) { s = s + i; }
    return s;
}
