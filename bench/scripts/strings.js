function run() {
    var parts = [];
    for (var i = 0; i < 200000; i++) { parts.push("x"); parts.push(i); }
    return parts.join("").length;
}
