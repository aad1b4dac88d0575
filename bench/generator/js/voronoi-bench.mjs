// Times d3-delaunay's Voronoi on fixed site sets and writes those sets for the C# side to read,
// so both measure the very same sites. Prints one JSON object: { "N": { construct, edges } } in ns.
import { Delaunay } from "d3-delaunay";
import { mkdirSync, writeFileSync } from "node:fs";
import { dirname, join } from "node:path";
import { fileURLToPath } from "node:url";

const here = dirname(fileURLToPath(import.meta.url));
const size = 1000;
const counts = [10, 100, 256, 1000, 10000];

function mulberry32(seed) {
  let a = seed;
  return () => {
    a |= 0;
    a = (a + 0x6d2b79f5) | 0;
    let t = Math.imul(a ^ (a >>> 15), 1 | a);
    t = (t + Math.imul(t ^ (t >>> 7), 61 | t)) ^ t;
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
}

function sites(n) {
  const next = mulberry32(n * 7919 + 1);
  const points = [];
  for (let i = 0; i < n; i++) points.push([next() * size, next() * size]);
  return points;
}

// Collects the clipped edges the way our generator hands them out: start and end of each.
class EdgeCollector {
  constructor() { this.edges = []; this.x = 0; this.y = 0; }
  moveTo(x, y) { this.x = x; this.y = y; }
  lineTo(x, y) { this.edges.push(this.x, this.y, x, y); this.x = x; this.y = y; }
  closePath() {}
}

function construct(points) {
  return Delaunay.from(points).voronoi([0, 0, size, size]);
}

function constructAndClip(points) {
  const voronoi = construct(points);
  const collector = new EdgeCollector();
  voronoi.render(collector);
  return collector.edges.length;
}

// Median of repeated batches, each batch long enough (~20 ms) to swamp the timer.
function time(fn, points) {
  let sink = 0;
  let batch = 1;
  for (;;) {
    const start = process.hrtime.bigint();
    for (let i = 0; i < batch; i++) sink += fn(points) ? 1 : 0;
    const took = Number(process.hrtime.bigint() - start);
    if (took > 20e6) break;
    batch *= 2;
  }
  for (let w = 0; w < 5; w++) for (let i = 0; i < batch; i++) sink += fn(points) ? 1 : 0;
  const samples = [];
  for (let s = 0; s < 21; s++) {
    const start = process.hrtime.bigint();
    for (let i = 0; i < batch; i++) sink += fn(points) ? 1 : 0;
    samples.push(Number(process.hrtime.bigint() - start) / batch);
  }
  samples.sort((a, b) => a - b);
  if (sink < 0) console.error(sink);
  return samples[10];
}

const result = {};
mkdirSync(join(here, "sites"), { recursive: true });
// warm the JIT on every size before any figure is taken
for (const n of counts) for (let i = 0; i < 20; i++) constructAndClip(sites(n));
for (const n of counts) {
  const points = sites(n);
  writeFileSync(join(here, "sites", `sites-${n}.json`), JSON.stringify(points));
  result[n] = { construct: time(construct, points), edges: time(constructAndClip, points) };
}
console.log(JSON.stringify(result));
