function run() {
    var a = [];
    for (var i = 0; i < 1000000; i++) { a[i] = i * 0.5; }
    var s = 0;
    for (var j = 0; j < 1000000; j++) { s += a[j]; }
    return s;
}
