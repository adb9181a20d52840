# Draws the opening comic's four panels (content/UI/Comic/Panel1-4.png) with ImageMagick; run from content/UI/Comic.
import subprocess
W,H=320,300
def ghost(x,y,r,fill="#EEF3FF",eyes="#241F45",mood="smile"):
    d=[]
    d+=["-fill",fill,"-draw",f"circle {x},{y} {x+r},{y}","-draw",f"rectangle {x-r},{y} {x+r},{y+r*1.1}"]
    for k in range(3):
        cx=x-r+r/3+k*(2*r/3)
        d+=["-draw",f"circle {cx},{y+r*1.1} {cx+r/3},{y+r*1.1}"]
    d+=["-fill",eyes,"-draw",f"ellipse {x-r*0.35},{y-r*0.1} {r*0.14},{r*0.22} 0,360","-draw",f"ellipse {x+r*0.35},{y-r*0.1} {r*0.14},{r*0.22} 0,360"]
    if mood=="smile": d+=["-draw",f"ellipse {x},{y+r*0.35} {r*0.2},{r*0.12} 0,360"]
    elif mood=="sad": d+=["-fill","none","-stroke",eyes,"-strokewidth","4","-draw",f"arc {x-r*0.25},{y+r*0.3} {x+r*0.25},{y+r*0.6} 200,340","-stroke","none"]
    elif mood=="grin": d+=["-draw",f"ellipse {x},{y+r*0.38} {r*0.42},{r*0.22} 0,180"]
    return d
def person(x,y,s,body,skin="#F1C7A0",lean=0,scared=False):
    d=["-fill",body,"-draw",f"roundrectangle {x-s*0.35+lean},{y} {x+s*0.35+lean},{y+s*1.1} {s*0.15},{s*0.15}",
       "-fill","#2A2A3A","-draw",f"rectangle {x-s*0.28},{y+s*1.05} {x-s*0.06},{y+s*1.6}","-draw",f"rectangle {x+s*0.06},{y+s*1.05} {x+s*0.28},{y+s*1.6}",
       "-fill",skin,"-draw",f"circle {x+lean*1.3},{y-s*0.28} {x+lean*1.3+s*0.28},{y-s*0.28}",
       "-fill","#1A1424","-draw",f"circle {x+lean*1.3-s*0.1},{y-s*0.32} {x+lean*1.3-s*0.06},{y-s*0.32}","-draw",f"circle {x+lean*1.3+s*0.1},{y-s*0.32} {x+lean*1.3+s*0.14},{y-s*0.32}"]
    if scared: d+=["-fill","#1A1424","-draw",f"ellipse {x+lean*1.3},{y-s*0.15} {s*0.07},{s*0.09} 0,360"]
    return d
def frame(bg, name, extra):
    args=["convert","-size",f"{W}x{H}",f"xc:{bg}"]+extra+["-fill","none","-stroke","#0B0918","-strokewidth","10","-draw",f"rectangle 0,0 {W-1},{H-1}",name]
    subprocess.check_call(args)
# 1: the quiet mansion at night, the ghost at the window
p1=["-fill","#FFF1C2","-draw","circle 260,60 290,60","-fill","#141029","-draw","rectangle 0,250 320,300",
    "-fill","#3B2E5A","-draw","polygon 70,130 160,60 250,130","-fill","#4A3A70","-draw","rectangle 85,130 235,260",
    "-fill","#FFD77A","-draw","rectangle 110,160 145,200","-draw","rectangle 175,160 210,200","-fill","#2A2040","-draw","rectangle 145,215 175,260"]
p1+=ghost(192,175,13)
frame("#1C1736","Panel1.png",p1)
# 2: people arrive and wreck the room; the ghost is sad
p2=["-fill","#6B4A3A","-draw","rectangle 0,240 320,300","-fill","#5C3F7A","-draw","rectangle 0,0 320,240",
    "-fill","#C9A060","-draw","rectangle 40,50 110,110","-fill","#8FB0D8","-draw","rectangle 48,58 102,102",
    "-fill","#7A5230","-draw","polygon 200,250 290,230 300,250 210,270"]
p2+=person(90,150,60,"#3C5A8C",lean=8)+person(170,160,55,"#C0504D",lean=-6)
p2+=ghost(265,70,26,mood="sad")
frame("#2A2050","Panel2.png",p2)
# 3: the ghost slips into a person: a dotted line and a glowing outline
p3=["-fill","#2E2550","-draw","rectangle 0,240 320,300"]
p3+=["-fill","#7FE7FF55","-draw","roundrectangle 170,95 270,265 30,30"]
p3+=person(220,130,70,"#3C5A8C")
for k in range(6):
    x=80+k*18; y=120+k*4
    p3+=["-fill","#FFFFFF","-draw",f"circle {x},{y} {x+4},{y}"]
p3+=ghost(60,100,30,mood="grin")
frame("#1E1A3E","Panel3.png",p3)
# 4: everyone runs; the ghost laughs
p4=["-fill","#2E2550","-draw","rectangle 0,250 320,300"]
p4+=person(200,150,50,"#C0504D",lean=10,scared=True)+person(262,160,45,"#3C5A8C",lean=10,scared=True)
p4+=["-fill","#FFFFFF","-draw","rectangle 160,150 176,154","-draw","rectangle 155,175 172,179","-draw","rectangle 228,165 240,169"]
p4+=ghost(95,130,48,mood="grin")
frame("#33245A","Panel4.png",p4)
